#!/usr/bin/env bash
# Builds and runs every test of the solution. A few tests open the real window: they need an X server
# (started here with xvfb-run when DISPLAY is unset) or EGL for SDL's offscreen mode. Run as root on a
# fresh Debian machine, it installs the missing packages first.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET 10 SDK (dotnet) is not installed" >&2
  exit 1
fi

packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0 dbus-daemon)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]})); then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "test.sh: missing ${missing[*]} (sudo apt-get install ${missing[*]}); window tests may be skipped" >&2
  fi
fi

# OpenAL's silent device: the tests need no sound card.
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"

if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Game.slnx "$@"
fi
exec dotnet test Game.slnx "$@"
