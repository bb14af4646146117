#!/usr/bin/env bash
# The player's build. Makes dist/koiyomi-VERSION-linux-x64.tar.gz: the game compiled ahead of time (NativeAOT) into
# one native program, with its native libraries, authored content, fonts, a desktop entry and icons. It runs from
# any folder without .NET. Also makes dist/koiyomi-VERSION-win-x64/, a self-contained Windows folder (JIT, since
# native compiling for Windows needs Windows), and checks that its native libraries are there.
#   build/publish.sh [--linux-only]
set -euo pipefail
cd "$(dirname "$0")/.."

# NativeAOT links with the system's C toolchain.
need=()
for pkg in clang zlib1g-dev; do dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg"); done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    apt-get update -q >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -q "${need[@]}" >/dev/null
  else
    echo "publish: the native build needs ${need[*]} (apt-get install ${need[*]})" >&2
    exit 1
  fi
fi

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Koiyomi/Koiyomi.csproj | head -1)
# The player's build has its own intermediate folders, so it never mixes with the developer's build.
export KOIYOMI_ARTIFACTS="$PWD/dist/.build"

publish() { # RID OUT [extra msbuild arguments]
  local rid=$1 out=$2; shift 2
  rm -rf "$out"
  dotnet publish src/Koiyomi/Koiyomi.csproj -c Release -r "$rid" -p:KoiyomiPlayerBuild=true -o "$out" -nologo -v q "$@"
  # The content generator's own program files come along as a referenced executable; the game calls it as a library.
  rm -f "$out"/Koiyomi.ContentGen "$out"/Koiyomi.ContentGen.exe "$out"/Koiyomi.ContentGen.runtimeconfig.json \
        "$out"/Koiyomi.ContentGen.deps.json "$out"/*.pdb "$out"/*.dbg
  # What a player runs is what the repository authored: nothing generated rides along.
  rm -rf "$out"/content/.generated "$out"/content/.generated.files
}

# The desktop entry and icons as --install-desktop-entry writes them, the entry starting "koiyomi" from PATH.
desktop_files() { # PROGRAM OUT
  local tmp; tmp=$(mktemp -d)
  XDG_DATA_HOME="$tmp" "$1" --install-desktop-entry >/dev/null 2>&1
  mkdir -p "$2/share"
  cp -r "$tmp/applications" "$tmp/icons" "$2/share/"
  sed -i "s|^Exec=.*|Exec=koiyomi|" "$2/share/applications/koiyomi.desktop"
  rm -rf "$tmp"
}

linux=koiyomi-$version-linux-x64
publish linux-x64 "dist/$linux"
desktop_files "dist/$linux/koiyomi" "dist/$linux"
tar -czf "dist/$linux.tar.gz" -C dist "$linux"
size=$(stat -c %s "dist/$linux.tar.gz")
echo "publish: dist/$linux.tar.gz ($((size / 1024 / 1024)) MiB)"
if [ "$size" -gt $((60 * 1000 * 1000)) ]; then
  echo "publish: the archive is over 60 MB" >&2
  exit 1
fi

[ "${1:-}" = "--linux-only" ] && exit 0

windows=koiyomi-$version-win-x64
publish win-x64 "dist/$windows" --self-contained -p:PublishAot=false
missing=()
for lib in raylib.dll libSkiaSharp.dll e_sqlite3.dll koiyomi.exe; do [ -f "dist/$windows/$lib" ] || missing+=("$lib"); done
if [ ${#missing[@]} -gt 0 ]; then
  echo "publish: dist/$windows lacks ${missing[*]}" >&2
  exit 1
fi
echo "publish: dist/$windows (self-contained, not run here: no Windows on this machine)"
