#!/usr/bin/env bash
# Runs every test. Installs the OS packages the window and audio tests need when they are missing (as root),
# and starts a virtual display and a null audio sink for them.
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
    echo "missing packages (${need[*]}); window and audio tests will be skipped" >&2
  fi
fi

if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null; then
  export DISPLAY=:97
  if ! xdpyinfo -display "$DISPLAY" >/dev/null 2>&1 && [ ! -e /tmp/.X11-unix/X97 ]; then
    Xvfb "$DISPLAY" -screen 0 1280x1200x24 -nolisten tcp >/tmp/koiyomi-xvfb.log 2>&1 &
    sleep 1
  fi
fi
if command -v pulseaudio >/dev/null && ! pactl info >/dev/null 2>&1; then
  pulseaudio --daemonize=yes --exit-idle-time=-1 -n \
    --load="module-null-sink sink_name=vsink" --load="module-native-protocol-unix" >/dev/null 2>&1 || true
  sleep 1
fi

dotnet build Koiyomi.sln -c Release -v q -nologo
dotnet test Koiyomi.sln -c Release --no-build -v q --nologo "$@"
