# Sourced by the measuring scripts beside it, first thing: the repository as the working folder, an X server
# (xvfb-run, when DISPLAY is unset), no sound device, $rounds (the first argument, taken off), $floor (FLOOR, or
# tools/Floor built as FLOOR_AS says: release, a Release build, the default; r2r, a ReadyToRun publish as
# R2R=1 tools/speed-vs-floor.sh makes it; player, published as the players' build is: self-contained, trimmed,
# ReadyToRun) and $work, a temporary folder removed on exit.
set -euo pipefail
cd "$(dirname "$0")/../.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
export ALSOFT_DRIVERS=null
rounds=$1; shift
floor=${FLOOR:-}
if [ -z "$floor" ]; then
  slot=${BUILD_SLOT:-speedfloor}
  case ${FLOOR_AS:-release} in
    release)
      BUILD_SLOT=$slot dotnet build tools/Floor -c Release -v quiet -nologo >/dev/null
      floor=/tmp/vbuild/$slot/Floor/bin/Release/net10.0 ;;
    r2r)
      floor=/tmp/vbuild/$slot/publish-floor
      BUILD_SLOT=$slot dotnet publish tools/Floor -c Release -r linux-x64 --self-contained false -o "$floor" -v quiet -nologo >/dev/null ;;
    player)
      BUILD_SLOT=$slot dotnet publish tools/Floor -p:PublishProfile=linux-x64 -v quiet -nologo >/dev/null
      floor=/tmp/vbuild/$slot/Floor/bin/player/linux-x64 ;;
    *) echo "FLOOR_AS is release, r2r or player, not ${FLOOR_AS}" >&2; exit 2 ;;
  esac
fi
work=$(mktemp -d "/tmp/$(basename "$0" .sh)-XXXXXX")
trap 'rm -rf "$work"' EXIT

# The builds of round $1 (the rest of the arguments), one a line, each round starting one further on: no build
# always runs right after the floor, or last.
rotated() {
  local r=$1; shift
  local all=("$@")
  for i in "${!all[@]}"; do echo "${all[$(( (i + r) % $# ))]}"; done
}
