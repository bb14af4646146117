#!/usr/bin/env bash
# Checks that the player's native build plays exactly as the developer's JIT build:
#   - `play --skip` of every shipped story prints the same trace, byte for byte;
#   - a shot of every scene is the same picture, pixel for pixel;
#   - `lint` of the shipped stories prints the same report;
#   - the first-run flow (logo, title, tutorial, prologue, my page) passes in the native build's real window;
# and that the native build runs from a copied, read-only folder with no .NET on PATH and writes nothing there.
#   build/check-native.sh [--no-publish]
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD
work=$(mktemp -d /tmp/koiyomi-native-check.XXXXXX)
failed=0
fail() { echo "check-native: FAIL: $*" >&2; failed=1; }
# KOIYOMI_KEEP_CHECK=1 keeps the traces and shots to look at.
cleanup() { chmod -R u+w "$work" 2>/dev/null || true; [ -n "${KOIYOMI_KEEP_CHECK:-}" ] && echo "check-native: kept $work" || rm -rf "$work"; }
trap cleanup EXIT

[ "${1:-}" = "--no-publish" ] || ./build/publish.sh --linux-only
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Koiyomi/Koiyomi.csproj | head -1)
archive="dist/koiyomi-$version-linux-x64.tar.gz"

# The player's copy: unpacked elsewhere, made read-only, run without .NET and with a home of its own.
mkdir -p "$work/install" "$work/home"
tar -xzf "$archive" -C "$work/install"
native="$work/install/koiyomi-$version-linux-x64/koiyomi"
chmod -R a-w "$work/install"
find "$work/install" -printf '%p %s %T@ %m\n' | sort >"$work/install-before.txt"
# PATH without any folder that has a dotnet in it (so /usr/bin goes too: the game needs no tool from it).
no_dotnet_path=$(tr ':' '\n' <<<"$PATH" | while read -r d; do if [ -n "$d" ] && [ ! -e "$d/dotnet" ]; then printf '%s:' "$d"; fi; done)
run_native() {
  env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH="${no_dotnet_path%:}" HOME="$work/home" \
    XDG_DATA_HOME="$work/home/data" XDG_CACHE_HOME="$work/home/cache" "$native" "$@"
}

# The developer's build, as `dotnet run --project src/Koiyomi` makes it.
dotnet build src/Koiyomi/Koiyomi.csproj -c Release -v q -nologo >/dev/null
jit="$(dirname "$(dotnet msbuild src/Koiyomi/Koiyomi.csproj -getProperty:TargetPath -p:Configuration=Release | tail -1)")/koiyomi"

run_native --version | grep -qx "koiyomi $version.*" || fail "--version prints $(run_native --version)"

# Lint, run in the source tree as a writer does; the first run of each build prepares its content.
"$jit" lint >"$work/lint-jit.txt" 2>&1 || true
run_native lint >"$work/lint-native.txt" 2>&1 || true
cmp -s "$work/lint-jit.txt" "$work/lint-native.txt" || fail "lint differs: $( (diff "$work/lint-jit.txt" "$work/lint-native.txt" || true) | head -5)"

# The arguments a story is read with, from its file name (see content/tables/episode_titles.tsv).
story_args() {
  local name=${1%.txt} chara="" event="" episode=0 rest
  case "$name" in
    SCR_NOVEL0[1-5]_*)
      local n=${name:9:2}; event=$(sed -n "$((10#$n))p" <<<$'phantom\nworks\nswitch\nanimal\nvampire')
      rest=${name:12} ;;
    *) rest=${name#SCR_} ;;
  esac
  case "$rest" in
    PRO) ;;
    *_*)
      case "${rest%%_*}" in ZEN) chara=zenji ;; KOU) chara=kouki ;; REN) chara=rensuke ;; esac
      local part=${rest#*_}
      case "$part" in
        ED) episode=14 ;;
        ED?) episode=$((24 + ${part:2})) ;;
        M?) episode=$((3 * ${part:1})) ;;
        ???) local k=$((10#$part)); episode=$((k + (k - 1) / 2)) ;;
        *) episode=$((10#$part)) ;;
      esac ;;
  esac
  printf '%s\n' --skip --episode "$episode"
  [ -n "$chara" ] && printf '%s\n' --chara "$chara"
  [ -n "$event" ] && printf '%s\n' --event "$event"
  return 0
}
export -f story_args run_native
export native jit work no_dotnet_path

mkdir -p "$work/trace-jit" "$work/trace-native"
# The stories the game opens, by their names (a writer's demo file beside them is not one).
mapfile -t stories < <(ls content/Resources/Sinario/SCR_*.txt | grep -E '/SCR_(PRO|(ZEN|KOU|REN)_([0-9]{3}|M[1-8]|ED[1-3])|NOVEL0[1-5]_(PRO|(ZEN|KOU|REN)_([0-9]{2}|ED)))\.txt$')
# A trace names the program's folder once (where its font was found); that folder is the one thing that differs.
trace() { # BUILD FILE
  local out="$work/trace-$1/$(basename "$2")" args
  mapfile -t args < <(story_args "$(basename "$2")")
  if [ "$1" = jit ]; then "$jit" play "$2" "${args[@]}" 2>&1 | sed "s|$(dirname "$jit")|PROGRAM|g" >"$out" || true
  else run_native play "$2" "${args[@]}" 2>&1 | sed "s|$(dirname "$native")|PROGRAM|g" >"$out" || true; fi
}
export -f trace
printf '%s\n' "${stories[@]}" | xargs -P 8 -I{} bash -c 'trace jit "$1"' _ {}
printf '%s\n' "${stories[@]}" | xargs -P 8 -I{} bash -c 'trace native "$1"' _ {}
differing=$( (diff -rq "$work/trace-jit" "$work/trace-native" || true) | wc -l)
[ "$differing" = 0 ] || fail "$differing of ${#stories[@]} traces differ: $( (diff -rq "$work/trace-jit" "$work/trace-native" || true) | head -3)"
echo "check-native: ${#stories[@]} traces compared"

# Shots: each scene where it rests, from the same saved progress and time of day.
export DISPLAY="${DISPLAY:-}"
if [ -z "$DISPLAY" ]; then fail "no display for the shots and the first run (test.sh starts one)"; else
  shots=(
    "LogoScene 2"
    "TopScene 10"
    "MyPageScene 6"
    "CharacterScene 4"
    "CollectionScene 4"
    "StoryScene 4"
    "SupportScene 4"
    "TalkScene 12 --scenario SCR_PRO"
    # A figure on the stage, drawn from its cut texture: four taps on, the prologue's heroine stands there.
    "TalkScene 12 --scenario SCR_PRO --tap TalkRoot/TapArea --tap TalkRoot/TapArea --tap TalkRoot/TapArea --tap TalkRoot/TapArea"
  )
  shot=0
  for s in "${shots[@]}"; do
    read -r scene after extra <<<"$s"
    shot=$((shot + 1)); name="$shot-$scene"
    for build in jit native; do
      rm -rf "$work/shot-data"
      if [ $build = jit ]; then cmd=("$jit"); else cmd=(run_native); fi
      # shellcheck disable=SC2086
      "${cmd[@]}" shot --scene "$scene" --after "$after" --clock 08:00 $extra --data-dir "$work/shot-data" \
        --out "$work/$name-$build.png" >/dev/null 2>&1 || fail "the $build shot of $name"
    done
    pixels=$(compare -metric AE "$work/$name-jit.png" "$work/$name-native.png" null: 2>&1 || true)
    # The my page's avatar says one of a few lines of the hour, chosen at random: a JIT shot may take another.
    for _ in 1 2 3 4 5 6 7 8 9 10 11 12; do
      [ "$pixels" = 0 ] || [ "$scene" != MyPageScene ] && break
      rm -rf "$work/shot-data"
      "$jit" shot --scene "$scene" --after "$after" --clock 08:00 --data-dir "$work/shot-data" --out "$work/$name-jit.png" >/dev/null 2>&1
      pixels=$(compare -metric AE "$work/$name-jit.png" "$work/$name-native.png" null: 2>&1 || true)
    done
    [ "$pixels" = 0 ] || fail "the shots of $name differ in $pixels pixels"
  done
  echo "check-native: ${#shots[@]} shots of every scene compared"

  # The first-run flow in the native build's window.
  dotnet build tests/Koiyomi.Tests -c Release -v q -nologo >/dev/null
  KOIYOMI_GAME="$native" HOME="$work/home" XDG_CACHE_HOME="$work/home/cache" \
    dotnet test tests/Koiyomi.Tests -c Release --no-build -v q --nologo --filter "FullyQualifiedName~FirstRunWindowTests" \
    >"$work/first-run.txt" 2>&1 || fail "the first run in the native window: $(tail -20 "$work/first-run.txt")"
  grep -q "Passed!" "$work/first-run.txt" || fail "the first run in the native window did not pass: $(tail -5 "$work/first-run.txt")"
fi

find "$work/install" -printf '%p %s %T@ %m\n' | sort >"$work/install-after.txt"
cmp -s "$work/install-before.txt" "$work/install-after.txt" || fail "the install folder changed: $( (diff "$work/install-before.txt" "$work/install-after.txt" || true) | head -5)"

[ "$failed" = 0 ] && echo "check-native: the native build plays as the JIT build does"
exit "$failed"
