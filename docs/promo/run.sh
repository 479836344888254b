#!/usr/bin/env bash
# Plays the promotion, come-back and case-file scripts in the window and leaves their screenshots here.
# Needs an X server (or runs itself under xvfb-run) and faketime for the start three days on.
set -euo pipefail
cd "$(dirname "$0")/../.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
command -v faketime >/dev/null || { echo "run.sh: needs faketime (apt-get install faketime)" >&2; exit 1; }

export ALSOFT_DRIVERS=null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build src/Desktop -v q -nologo >/dev/null
dll="$(dirname "$(dotnet msbuild src/Desktop -getProperty:TargetPath)")/Desktop.dll"
# --verbose: the checks below read the info lines, which the console shows only then.
# The scripts name their screenshots docs/promo/…, from the repository's root.
game() { dotnet "$dll" --verbose --shots . "$@" >>"$work/log" 2>&1; }

# The promotion at a fresh start, closed; the run quits, which books the two notifications.
game --data-dir "$work/player" --script docs/promo/promotion.txt
grep -q "in-house ad shown" "$work/log"
grep -q '"title": "Come Back!!"' "$work/player/notifications.json"

# A promotions file that promotes nothing: no promotion.
mkdir "$work/none"
cp content/content.json "$work/none/"
: >"$work/none/inhouse_ad.json"
: >"$work/log"
game --data-dir "$work/other" --content-dir "$work/none" --script docs/promo/no-promotion.txt
if grep -q "in-house ad shown" "$work/log"; then echo "run.sh: a promotion showed with an empty promotions file" >&2; exit 1; fi

# Three days on: the first notification once, and not again on the next start the same day.
: >"$work/log"
FAKETIME_DONT_FAKE_MONOTONIC=1 faketime -f +3d dotnet "$dll" --verbose --shots . --data-dir "$work/player" --script docs/promo/come-back-notice.txt >>"$work/log" 2>&1
test "$(grep -c "notifications: due while away" "$work/log")" = 1
: >"$work/log"
FAKETIME_DONT_FAKE_MONOTONIC=1 faketime -f +3d dotnet "$dll" --verbose --shots . --data-dir "$work/player" --script docs/promo/come-back-again.txt >>"$work/log" 2>&1
if grep -q "notifications: due while away" "$work/log"; then echo "run.sh: the notification showed twice" >&2; exit 1; fi

# The case file after the first case: its screenshots of the play go to the scratch folder.
dotnet "$dll" --verbose --shots "$work" --data-dir "$work/solver" --script docs/scripts/first-case.txt >>"$work/log" 2>&1
game --data-dir "$work/solver" --script docs/promo/case-file.txt
echo "run.sh: screenshots in docs/promo/"
