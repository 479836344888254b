#!/usr/bin/env bash
# Runs the game with any options after it (./run.sh --debug). It builds src/Desktop first only when a source,
# an asset or a build file is newer than the last build, then starts the built game directly, so a start with
# nothing changed costs no build check by dotnet. Run as root on a fresh Debian machine, it first installs the
# OpenGL and EGL libraries that the window needs (MonoGame brings SDL and OpenAL).
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "run.sh: the .NET 10 SDK (dotnet) is not installed" >&2
  exit 1
fi

packages=(libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0)
missing=()
installed=$(dpkg-query -W -f='${Package} ${Status}\n' "${packages[@]}" 2>/dev/null || true)
for p in "${packages[@]}"; do
  grep -q "^$p install ok installed" <<<"$installed" || missing+=("$p")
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

# Where the build puts the game (BUILD_SLOT moves bin/obj out of the tree, see Directory.Build.props).
if [ -n "${BUILD_SLOT:-}" ]; then
  bin=/tmp/vbuild/$BUILD_SLOT/Desktop/bin/Debug/net10.0
else
  bin=src/Desktop/bin/Debug/net10.0
fi
stamp=$bin/.built-by-run-sh

# Anything newer than the last build's stamp, a deleted or renamed file included (its folder changes), means
# a build; build outputs inside the tree are not sources.
stale() {
  [ -x "$bin/Desktop" ] && [ -f "$stamp" ] || return 0
  [ -n "$(find src assets content \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ] && return 0
  [ -n "$(find Directory.Build.props Directory.Packages.props -newer "$stamp" -print -quit)" ]
}

if stale; then
  # The stamp is taken before the build, so a file saved while it runs still counts as changed next time.
  next=$(mktemp)
  trap 'rm -f "$next"' EXIT
  echo "run.sh: building the game"
  dotnet build src/Desktop -v quiet -nologo -clp:NoSummary
  mv "$next" "$stamp"
fi

exec "$bin/Desktop" "$@"
