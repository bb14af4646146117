#!/usr/bin/env bash
# Runs every test. Installs the OS packages the window and audio tests need when they are missing (as root),
# and starts a virtual display and a null audio sink for them. Both are left running for the next run, which reuses
# them; the last lines printed say how to stop them. Each run keeps its shots in a folder of its own.
set -euo pipefail
cd "$(dirname "$0")"

need=()
for pkg in xvfb xauth x11-utils xdotool libgl1-mesa-dri imagemagick pulseaudio pulseaudio-utils sox; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    apt-get update -q >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -q "${need[@]}" >/dev/null
  else
    echo "missing packages (${need[*]}); the tests that need them will be skipped" >&2
  fi
fi

# A virtual display of our own: reuse one that answers, else start one (clearing what a dead server left behind).
# -noreset: an X server that resets when its last client leaves turns new windows away meanwhile.
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null; then
  for n in 97 96 95 94; do
    if xdpyinfo -display ":$n" >/dev/null 2>&1; then export DISPLAY=":$n"; break; fi
    if [ -e "/tmp/.X$n-lock" ] && kill -0 "$(tr -d ' ' < "/tmp/.X$n-lock" 2>/dev/null)" 2>/dev/null; then continue; fi
    rm -f "/tmp/.X$n-lock" "/tmp/.X11-unix/X$n"
    Xvfb ":$n" -screen 0 1280x1200x24 -nolisten tcp -noreset >"/tmp/koiyomi-xvfb-$n.log" 2>&1 &
    started_display="$! (:$n)"
    for _ in $(seq 1 50); do
      xdpyinfo -display ":$n" >/dev/null 2>&1 && break
      sleep 0.2
    done
    if xdpyinfo -display ":$n" >/dev/null 2>&1; then export DISPLAY=":$n"; break; fi
  done
fi
if command -v pulseaudio >/dev/null && ! pactl info >/dev/null 2>&1; then
  pulseaudio --daemonize=yes --exit-idle-time=-1 -n \
    --load="module-null-sink sink_name=vsink" --load="module-native-protocol-unix" >/dev/null 2>&1 || true
  sleep 1
  started_sound=1
fi

# The pictures the tests take, in a folder of this run's own: two runs at once never mix their shots.
KOIYOMI_SHOTS="$(mktemp -d "${TMPDIR:-/tmp}/koiyomi-shots.XXXXXX")"
export KOIYOMI_SHOTS

dotnet build Koiyomi.sln -c Release -v q -nologo
# One test project after another: window tests of two processes at once would fight over the display's focus.
status=0
# Normal verbosity names each skipped test with its reason (a missing display, sound server or package); the lines
# of the passed ones are left out. KOIYOMI_REQUIRE_ALL=1 (.ci/run) turns such a skip into a failure.
for project in tests/*.Tests/*.csproj; do
  set +e
  dotnet test "$project" -c Release --no-build -v q --nologo --logger "console;verbosity=normal" "$@" | grep -v '^  Passed '
  rc=${PIPESTATUS[0]}
  set -e
  [ "$rc" = 0 ] || status=$rc
done
# .ci/run also checks the player's native build against this one, with the display and sound started above.
if [ "${KOIYOMI_NATIVE_CHECK:-}" = 1 ]; then ./build/check-native.sh || status=1; fi
echo "shots of this run: $KOIYOMI_SHOTS"
if [ -n "${started_display:-}" ]; then
  echo "the virtual display ${started_display#* } is left running for the next run; stop it with: kill ${started_display%% *}"
fi
if [ -n "${started_sound:-}" ]; then
  echo "the sound server is left running for the next run; stop it with: pulseaudio --kill"
fi
exit "$status"
