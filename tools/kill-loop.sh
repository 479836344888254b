#!/usr/bin/env bash
# Kills the real game window with SIGKILL at random moments while it plays through the cases, RUNS times,
# and checks after each kill that save.json or save_backup.json parses and that the progress on disk never
# went back, and lags what the game had reached by no more than the one question in flight. Half the kills
# fall at a random time of the run, half just after the game recorded a clear (while it writes the save).
# The cases are the shipped ones, served with traps, rectangles, interstitials and the review request off so
# the script's taps land; every kind of question they hold is answered (a tap on the picture, a word, an item
# or a suspect chosen, after the before-and-after opening of a case that has one), and the promotion over the
# title is closed. The save goes to a fresh folder, started again as a new player once every case is cleared.
#
#   tools/kill-loop.sh [RUNS] [SEED] [BIN_DIR]
#
# RUNS defaults to 220, SEED to 1; BIN_DIR to a fresh Release build. Needs python3, and Xvfb when there is
# no DISPLAY. Prints one line per run and the figures at the end; the exit code is 1 when any check failed.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-220}
seed=${2:-1}
bin=${3:-}
slot=${BUILD_SLOT:-killloop}
if [ -z "$bin" ]; then
  BUILD_SLOT=$slot dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
  bin=/tmp/vbuild/$slot/Desktop/bin/Release/net10.0
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export ALSOFT_DRIVERS=null
run=()
[ -z "${DISPLAY:-}" ] && run=(xvfb-run -a -s "-screen 0 1280x1024x24")
"${run[@]}" python3 - "$runs" "$seed" "$bin" "$work" content <<'PY'
import json, os, random, shutil, signal, subprocess, sys, time

runs, seed, bin_dir, work, content_src = int(sys.argv[1]), int(sys.argv[2]), sys.argv[3], sys.argv[4], sys.argv[5]
rng = random.Random(seed)

# The shipped cases with the ad interruptions off, so a fixed script can play them.
content_dir = os.path.join(work, "content")
shutil.copytree(content_src, content_dir)
doc_path = os.path.join(content_dir, "content.json")
doc = json.load(open(doc_path, encoding="utf-8"))
for key in ("StatusAndroid", "Status"):
    status = doc.get(key)
    if isinstance(status, dict):
        status.update({"TrapOn": 0, "RectangleOn": 0, "TrapCount": 1000, "InterstitialCount": 1000, "QaTrapCount": 1000, "IsReview": 0, "ReviewCount": 1000})
json.dump(doc, open(doc_path, "w", encoding="utf-8"), ensure_ascii=False)
cases = doc["Data"]
sections = [len(c["Section"]) for c in cases]
total = sum(sections)

def position(stage, section):
    """Questions cleared in order up to question `section` (from 1) of case `stage` (from 1)."""
    return sum(sections[: stage - 1]) + section

def read_save(folder):
    """(progress, continue case, continue question) from save.json, else its backup; None when neither parses."""
    for name in ("save.json", "save_backup.json"):
        try:
            root = json.loads(open(os.path.join(folder, name), encoding="utf-8").read())
        except (OSError, ValueError):
            continue
        gm = root.get("game_manager") if isinstance(root, dict) else None
        if not isinstance(gm, dict):
            return (0, 0, 0)
        progress = sum(min(r.get("clearLevel", 0), sections[r["level_number"]])
                       for r in gm.get("level_save_data", [])
                       if isinstance(r, dict) and isinstance(r.get("level_number"), int) and 0 <= r["level_number"] < len(cases))
        return (progress, gm.get("last_level_completed", 0), gm.get("last_section_completed", 0))
    return None

# Which play screen serves a question, as the game decides it: an item record of the case that names two
# or more pictures for the question makes it an item choice (four: a diagnosis), otherwise it is tapped.
items = {r.get("StageId"): r.get("Section") or [] for r in doc.get("ItemData") or [] if isinstance(r, dict)}

# Where the tap screen's illustration lies: the canvas point of its top left corner, one canvas unit a picture
# pixel (its frame in the layout: 750 x 800 at (0, 40)). The answer is tapped where the player would, at the
# middle of the question's region: the region's marker is not moved for the first question of a comparison.
ILLUST_X, ILLUST_Y = 375, 440

def pictures(record):
    """How many item pictures a question names, counted up to the first empty one."""
    named = 0
    for key in ("ItemImage1st", "ItemImage2nd", "ItemImage3rd", "ItemImage4th"):
        if not record.get(key):
            break
        named += 1
    return named

def choices(stage, section):
    """The item record's question, or None when the question is played on the tap screen."""
    records = items.get(cases[stage].get("StageId"))
    if not records or section >= len(records) or not isinstance(records[section], dict):
        return None
    return records[section] if pictures(records[section]) >= 2 else None

def screen(stage, section):
    record = choices(stage, section)
    if record is None:
        return "PlayLayer"
    return "ShindanLayer" if pictures(record) >= 4 else "ItemPlayLayer"

def opening(stage, section, from_title):
    """From the start button (or the score screen's next button) to the question dialog being up."""
    if screen(stage, section) != "PlayLayer":
        # The title card, then the start card, which puts the question up by itself.
        return ["wait 7"]
    if cases[stage].get("Comparison") and cases[stage].get("Illust"):
        # The title card, the BEFORE banner (taps wait for its end), a tap to the after picture, the AFTER banner.
        return ["wait 6" if from_title else "wait 6.5", "tap PlayLayer/TouchBefore", "wait 3"]
    return ["wait 4.5" if from_title else "wait 5"]

def answer(stage, section):
    """From the question dialog to the clear screen."""
    s = cases[stage]["Section"][section]
    taps = ["tap QuestionDialog/btn_close", "wait 1.5"]
    record = choices(stage, section)
    if record is not None:
        layer = screen(stage, section)
        pick = "ShindanSelect" if layer == "ShindanLayer" else "ItemSelect"
        confirm = "ShindanConfirm" if layer == "ShindanLayer" else "ItemConfirm"
        button = "ABCD"[int(record.get("CorrectNumber", 1)) - 1]
        return taps + [f"tap {layer}/{pick}/btn_{button}", "wait 0.6", f"tap {layer}/{confirm}/btn_yes"]
    if s.get("QuestionImage"):
        # The question's picture follows the question in a dialog of its own.
        taps += ["tap QuestionImageDialog/btn_close", "wait 1"]
    word = s.get("Correct")
    if not word:
        return taps + [f"tap {s['AnswerX'] - ILLUST_X} {ILLUST_Y - s['AnswerY']}"]
    letters = [s.get(f"W{i}") for i in range(1, 11)]
    for ch in word:
        i = next(i for i, w in enumerate(letters) if w == ch)
        letters[i] = None
        taps.append(f"tap PlayLayer/Mojiire/SelectWord/Word_{i + 1}")
    return taps + ["wait 0.6", "tap MojiSelectionDialog/summary/btn_ok"]

def script(level, section, questions=8):
    # The promotion is up over the title by then; it is closed as a player would.
    lines = ["wait 2", "tap AdCanvas/btn_close", "wait 0.3", "tap TopLayer/btn_start"]
    if level < len(cases):
        lines += opening(level, section, True)
    for _ in range(questions):
        if level >= len(cases):
            break
        lines += answer(level, section) + ["wait 1.8", "tap ClearLayer/btn_next", "wait 1", "tap NextLayer/btn_next"]
        section += 1
        if section >= sections[level]:
            lines += ["wait 2", "tap ScoreLayer/btn_next"]
            level, section = level + 1, 0
            if level < len(cases):
                lines += opening(level, section, False)
        else:
            lines += ["wait 1.5"]
    return "\n".join(lines + ["wait 60"]) + "\n"

def player_folder(n):
    """Each new player's own data folder: the last one's content server may still be writing its start-up
    profile there for a moment after the kill, so it is not deleted under it."""
    folder = os.path.join(work, f"data{n}")
    return folder, os.path.join(folder, "game.log")

data, game_log = player_folder(1)

def log_since(offset):
    """This run's lines of game.log, which has every line whatever the console shows (it is moved aside when large)."""
    try:
        with open(game_log, "rb") as f:
            f.seek(0, os.SEEK_END)
            f.seek(offset if f.tell() >= offset else 0)
            return f.read().decode("utf-8", errors="replace")
    except OSError:
        return ""

failures, kills, worst_back, at_clear, before_title, generations, best = 0, 0, 0, 0, 0, 1, 0
# A scripted run goes faster than the clock: the random kills are spread over how long a whole run took
# (the last one that ended by itself), so that they fall inside the run rather than after its end.
run_seconds = 14.0
for run in range(1, runs + 1):
    before = read_save(data) if os.path.isdir(data) else None
    if before and before[0] >= total:
        before, generations = None, generations + 1
        data, game_log = player_folder(generations)
    progress0 = before[0] if before else 0
    script_path = os.path.join(work, "script.txt")
    open(script_path, "w").write(script(before[1] if before else 0, before[2] if before else 0))
    out_path = os.path.join(work, "out.txt")
    offset = os.path.getsize(game_log) if os.path.exists(game_log) else 0
    with open(out_path, "w") as out:
        game = subprocess.Popen([os.path.join(bin_dir, "Desktop"), "--data-dir", data, "--content-dir", content_dir, "--script", script_path],
                                stdout=out, stderr=subprocess.STDOUT)
        aim_at_clear = rng.random() < 0.5
        target = rng.randint(1, 3)
        started = time.monotonic()
        deadline = started + (rng.uniform(0.05, run_seconds) if not aim_at_clear else 40)
        hit_clear = False
        while time.monotonic() < deadline and game.poll() is None:
            if aim_at_clear and log_since(offset).count("Analytics: Clear_") >= target:
                time.sleep(rng.uniform(0, 0.03))
                hit_clear = True
                break
            time.sleep(0.005)
        ended_by_itself = game.poll() is not None
        if ended_by_itself:
            run_seconds = max(0.5, time.monotonic() - started)
        else:
            os.kill(game.pid, signal.SIGKILL)
            kills += 1
        game.wait()
    log = log_since(offset)
    reached = progress0
    for line in log.splitlines():
        if "Analytics: Clear_" in line:
            stage, section = line.rsplit("Clear_", 1)[1].split("_")[:2]
            reached = max(reached, position(int(stage), int(section)))
    after = read_save(data)
    problems = []
    if after is None and before is not None:
        problems.append("neither save.json nor save_backup.json parses")
    progress1 = after[0] if after else 0
    if progress1 < progress0:
        problems.append(f"progress went back from {progress0} to {progress1}")
    back = reached - progress1
    worst_back = max(worst_back, back)
    if back > 1:
        problems.append(f"the game reached {reached} but the disk holds {progress1}")
    if "Initialize Mamagers" not in log:
        before_title += 1
    if hit_clear and not ended_by_itself:
        at_clear += 1
    best = max(best, progress1)
    failures += bool(problems)
    how = "ended by itself" if ended_by_itself else ("killed after a clear" if hit_clear else "killed at the time limit" if aim_at_clear else "killed at random")
    print(f"run {run}: {how}; progress on disk {progress0} -> {progress1}, reached {reached}" + ("; FAIL: " + "; ".join(problems) if problems else ""), flush=True)

print(f"runs {runs}, SIGKILLs {kills} ({at_clear} just after a clear, {before_title} before the title), "
      f"failures {failures}, largest step back {worst_back} question(s), players {generations}, most progress {best}/{total}")
sys.exit(1 if failures else 0)
PY
