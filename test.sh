#!/usr/bin/env bash
# Builds and runs every test of the game's solution, then checks the formatting (dotnet format
# --verify-no-changes). With --all first, the asset builder's tests run too (their restore brings the SVG
# renderer's native packages, about 1 GB). A few tests open the real window: they need an X server (started
# here with xvfb-run when DISPLAY is unset) or EGL for SDL's offscreen mode. Run as root on a fresh Debian
# machine, it installs the missing packages first. Other arguments go to dotnet test (e.g. --filter X), and
# then the formatting is left to a full run.
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET 10 SDK (dotnet) is not installed" >&2
  exit 1
fi

targets=(Game.slnx)
if [ "${1:-}" = --all ]; then
  targets+=(tests/Tools.Tests)
  shift
fi

packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0 dbus-daemon)
missing=()
installed=$(dpkg-query -W -f='${Package} ${Status}\n' "${packages[@]}" 2>/dev/null || true)
for p in "${packages[@]}"; do
  grep -q "^$p install ok installed" <<<"$installed" || missing+=("$p")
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

wrap=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  wrap=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi

# Each test's result line is counted, not shown (failures are shown in full); a count every 200 tests, the
# start and end of each test project and the name of a test that runs long (tests/xunit.runner.json) show
# how far the run is. The total is the script's last line.
total=$(mktemp)
trap 'rm -f "$total"' EXIT
progress() {
  awk -v total="$total" '
    /^  Passed / { shown++; if (shown % 200 == 0) { printf "test.sh: %d passed so far\n", shown; fflush() } next }
    /^\[xUnit\.net [0-9:.]+\] +(Discovering|Discovered):/ || /VSTest Adapter v/ { next }
    # The totals come from the summary of each project, which other output cannot break into.
    /^ +Passed: [0-9]+$/ { passed += $2 }
    /^ +Failed: [0-9]+$/ { failed += $2 }
    /^ +Skipped: [0-9]+$/ { skipped += $2 }
    { print; fflush() }
    END { printf "tests: %d passed, %d failed, %d skipped\n", passed, failed, skipped > total }'
}

set +e
{
  failed=0
  for target in "${targets[@]}"; do
    "${wrap[@]}" dotnet test "$target" --logger "console;verbosity=normal" "$@" || failed=1
  done
  exit "$failed"
} 2>&1 | progress
status=${PIPESTATUS[0]}
set -e

# A focused run (with arguments for dotnet test) leaves the formatting to the full one.
if [ $# -eq 0 ]; then
  echo "test.sh: checking the formatting (dotnet format --verify-no-changes)"
  if ! dotnet format Game.slnx --verify-no-changes --no-restore; then
    echo "test.sh: some files are not formatted as .editorconfig says; dotnet format Game.slnx mends them" >&2
    status=1
  fi
fi
cat "$total"
exit "$status"
