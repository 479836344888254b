#!/bin/sh
# Plays the scripts of this folder and leaves their screenshots beside them. Run from anywhere; each run gets
# fresh data and content folders under a temporary directory, so a player's own save is never touched.
# Needs a display (or xvfb-run, which it uses when DISPLAY is unset).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
cd "$repo"
dotnet build src/Desktop >/dev/null

# The scripts name their screenshots docs/screens/…, from the repository's root.
run() {
  if [ -n "${DISPLAY:-}" ]; then dotnet run --no-build --project src/Desktop -- --shots "$repo" "$@"
  else xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --no-build --project src/Desktop -- --shots "$repo" "$@"; fi
}

# A content document changed by a small Python edit of the shipped one.
content() {
  mkdir -p "$tmp/$1"
  python3 - "$repo/content/content.json" "$tmp/$1/content.json" "$2" <<'PY'
import json, sys
doc = json.load(open(sys.argv[1], encoding="utf-8"))
exec(sys.argv[3])
json.dump(doc, open(sys.argv[2], "w", encoding="utf-8"), ensure_ascii=False)
PY
}

# The title, its music button after the settings turned music off, a locked case, the question dialog.
run --data-dir "$tmp/title" --script "$here/title.txt"

# The verdict screens with their ad frames, the answer video's clear screen, a word answer.
content verdicts 'doc["StatusAndroid"].update({"TrapCount": 100, "AdmobRatio1": 100, "AdmobRatio2": 0, "AdgRatio": 0})'
run --data-dir "$tmp/verdicts" --content-dir "$tmp/verdicts" --script "$here/verdicts.txt"

# The review request after the question, the questionnaire over the hint dialog.
content review 'doc["Status"]["ReviewCount"] = 0'
run --data-dir "$tmp/review" --content-dir "$tmp/review" --script "$here/review.txt"
content qa 'doc["StatusAndroid"].update({"AdmobRatio1": 100, "AdmobRatio2": 0, "AdgRatio": 0, "QaTrapCount": 100})'
mkdir -p "$tmp/qa-data"
printf '%s' '{"sound_manager":{"is_music_on":true,"is_sound_effects_on":true},"game_manager":{"last_level_completed":0,"last_section_completed":0,"is_bgm":true,"class":0,"num_coins":0,"level_save_data":[{"level_number":0,"stage_id":1,"status":0,"hint":"0,0,0,0","clearLevel":0}],"is_review_done":true,"is_tutorial_played":false,"review_count":0,"hint_count":4}}' > "$tmp/qa-data/save.json"
run --data-dir "$tmp/qa-data" --content-dir "$tmp/qa" --script "$here/questionnaire.txt"

# The ending: three cases, the first two solved with their scores kept, the last one played to its end.
content ending 'first = doc["Data"][0]; doc["Data"] = [doc["Data"][1], doc["Data"][2], first]
for i, case in enumerate(doc["Data"]): case["StageId"] = i + 1
doc["StatusAndroid"].update({"TrapOn": 0, "RectangleOn": 0, "InterstitialCount": 1000})
doc["Status"]["ReviewCount"] = 1000'
mkdir -p "$tmp/ending-data"
printf '%s' '{"sound_manager":{"is_music_on":true,"is_sound_effects_on":true},"game_manager":{"last_level_completed":2,"last_section_completed":0,"is_bgm":true,"class":0,"num_coins":0,"level_save_data":[{"level_number":0,"stage_id":1,"status":2,"hint":"0,0,0,0","clearLevel":3},{"level_number":1,"stage_id":2,"status":2,"hint":"0,0,0,0","clearLevel":3},{"level_number":2,"stage_id":3,"status":0,"hint":"0,0,0,0","clearLevel":0}],"is_review_done":true,"is_tutorial_played":true,"review_count":0,"hint_count":0}}' > "$tmp/ending-data/save.json"
printf '%s' '{"ints":{"CASE_SCORE_1":5,"CASE_SCORE_2":3},"floats":{},"strings":{}}' > "$tmp/ending-data/prefs.json"
run --data-dir "$tmp/ending-data" --content-dir "$tmp/ending" --script "$here/ending.txt"

# Sharing from the settings.
run --data-dir "$tmp/share" --script "$here/share.txt"

# Fetching the content: a server that refuses at once, and one that takes the connection and never answers.
run --data-dir "$tmp/refused" --content-url https://127.0.0.1:9/content.json --seconds 1.5 --screenshot "$here/fetch_refused.png"
python3 -c '
import socket, sys, time
s = socket.socket(); s.bind(("127.0.0.1", 0)); s.listen(4)
open(sys.argv[1], "w").write(str(s.getsockname()[1]))
held = []
while True: held.append(s.accept()[0])
' "$tmp/port" &
silent=$!
while [ ! -s "$tmp/port" ]; do sleep 0.1; done
run --data-dir "$tmp/waiting" --content-url "https://127.0.0.1:$(cat "$tmp/port")/content.json" --seconds 1.5 --screenshot "$here/fetch_waiting.png"
kill "$silent"
