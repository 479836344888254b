# Sourced by the measuring scripts beside it, first thing: the repository as the working folder, an X server
# (xvfb-run, when DISPLAY is unset), no sound device, $rounds (the first argument, taken off), $floor (FLOOR, or a
# Release build of tools/Floor) and $work, a temporary folder removed on exit.
set -euo pipefail
cd "$(dirname "$0")/../.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
export ALSOFT_DRIVERS=null
rounds=$1; shift
floor=${FLOOR:-}
if [ -z "$floor" ]; then
  BUILD_SLOT=${BUILD_SLOT:-speedfloor} dotnet build tools/Floor -c Release -v quiet -nologo >/dev/null
  floor=/tmp/vbuild/${BUILD_SLOT:-speedfloor}/Floor/bin/Release/net10.0
fi
work=$(mktemp -d "/tmp/$(basename "$0" .sh)-XXXXXX")
trap 'rm -rf "$work"' EXIT
