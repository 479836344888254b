#!/usr/bin/env bash
# Runs the game: `dotnet run --project src/Desktop` with any options after it. Run as root on a fresh Debian
# machine, it first installs the OpenGL and EGL libraries that the window needs (MonoGame brings SDL and OpenAL).
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "run.sh: the .NET 10 SDK (dotnet) is not installed" >&2
  exit 1
fi

packages=(libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]})) && command -v apt-get >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ]; then
    echo "run.sh: installing ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "run.sh: missing ${missing[*]} (sudo apt-get install ${missing[*]})" >&2
  fi
fi

exec dotnet run --project src/Desktop -- "$@"
