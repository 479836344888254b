#!/usr/bin/env bash
# The game against the floor (tools/Floor: a bare window with the same libraries, font and canvas target),
# measured side by side under one X server, and the ratios of the speed goals:
#   peak RSS through the first case (with its screenshots, and as a player plays it: every frame drawn, none), start → title, a play-screen frame, scripted wall over game time,
#   the stage list built at 8, 2,000 and 5,000 cases and entered again, a 20,000-case document.
#
#   [R2R=1] [RUNS=3] [QUICK=1] tools/speed-vs-floor.sh [GAME_BIN_DIR]
#
# The game's content server runs in a child process: peak memory is given for the game's process alone
# and for the game and its server together (the peak of their summed RSS, which counts the libraries both
# map twice, and of that sum with the server's pages of libraries that the game maps too counted once),
# sampled every 10 ms.
# QUICK=1 measures only peak memory through the first case and start → title (RUNS paired runs each).
#
# GAME_BIN_DIR defaults to a fresh Release build of this tree (R2R=1: a ReadyToRun publish of it and of
# the floor). The timed figures are medians of RUNS paired runs. Every run gets its own data folder under
# a temporary folder, and screenshots go there too: nothing in the tree is written.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
export ALSOFT_DRIVERS=null
slot=${BUILD_SLOT:-speedfloor}
game=${1:-}
# R2R=1: both as the players get them, a ReadyToRun publish for this machine.
if [ "${R2R:-0}" = 1 ]; then
  rid=$(dotnet --info | awk '/RID:/{print $2; exit}')
  publish() { BUILD_SLOT=$slot dotnet publish "$1" -c Release -r "$rid" --self-contained false -o "$2" -v quiet -nologo >/dev/null; }
  [ -n "$game" ] || { game=/tmp/vbuild/$slot/publish-game; publish src/Desktop "$game"; }
  floor=/tmp/vbuild/$slot/publish-floor
  publish tools/Floor "$floor"
else
  if [ -z "$game" ]; then
    BUILD_SLOT=$slot dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
    game=/tmp/vbuild/$slot/Desktop/bin/Release/net10.0
  fi
  BUILD_SLOT=$slot dotnet build tools/Floor -c Release -v quiet -nologo >/dev/null
  floor=/tmp/vbuild/$slot/Floor/bin/Release/net10.0
fi
runs=${RUNS:-3}

work=$(mktemp -d /tmp/speedfloor-XXXXXX)
trap 'rm -rf "$work"' EXIT

# Documents of many cases: the shipped cases repeated, numbered on.
python3 - "$work" <<'PY'
import json, sys, copy, os
src = json.load(open("content/content.json", encoding="utf-8"))
for n in (8, 2000, 5000, 20000):
    doc = copy.deepcopy(src)
    cases = src["Data"]
    doc["Data"] = []
    for i in range(n):
        c = copy.deepcopy(cases[i % len(cases)])
        c["StageId"] = i + 1
        doc["Data"].append(c)
    d = os.path.join(sys.argv[1], f"content{n}")
    os.makedirs(d)
    json.dump(doc, open(os.path.join(d, "content.json"), "w", encoding="utf-8"), ensure_ascii=False, separators=(",", ":"))
    for f in os.listdir("content"):
        if f != "content.json":
            os.symlink(os.path.abspath(os.path.join("content", f)), os.path.join(d, f))
PY

# One run makes the server's certificate; the timed runs start from a copy of that folder.
"$game/Desktop" --seconds 1 --data-dir "$work/warm" >/dev/null 2>&1 || true
rm -f "$work/warm/game.log"
fresh() { rm -rf "$1"; mkdir -p "$1"; cp -r "$work/warm/." "$1/"; }
rss() { awk '/Maximum resident set size/ {print $6}' "$1"; }

# Runs /usr/bin/time with a command and samples what it started every 10 ms (time itself not counted);
# writes the peaks (KiB) of the command's RSS, of its tree's summed RSS, and of that sum with the pages
# of library files that the command maps too counted once.
cat >"$work/peaks.py" <<'PY'
import os, re, subprocess, sys, time
def tree(pid):
    found = [pid]
    try:
        for t in os.listdir(f"/proc/{pid}/task"):
            for c in open(f"/proc/{pid}/task/{t}/children").read().split():
                found += tree(int(c))
    except OSError:
        pass
    return found
def rss(pid):
    try:
        for line in open(f"/proc/{pid}/status"):
            if line.startswith("VmRSS:"):
                return int(line.split()[1])
    except OSError:
        pass
    return 0
def files(pid):
    try:
        return {l.split(None, 5)[5].strip() for l in open(f"/proc/{pid}/maps") if len(l.split(None, 5)) == 6 and l.split(None, 5)[5].startswith("/")}
    except OSError:
        return set()
def resident_in(pid, names):
    # KiB of the process's RSS in mappings of these files
    total, current = 0, None
    try:
        for line in open(f"/proc/{pid}/smaps"):
            if re.match(r"^[0-9a-f]+-[0-9a-f]+ ", line):
                parts = line.split(None, 5)
                current = parts[5].strip() if len(parts) == 6 else None
            elif line.startswith("Rss:") and current in names:
                total += int(line.split()[1])
    except OSError:
        pass
    return total
out = open(sys.argv[1], "w")
child = subprocess.Popen(sys.argv[2:], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
own = summed = once = 0
shared, tick, last = {}, 0, []
while child.poll() is None:
    pids = tree(child.pid)[1:]
    sizes = [rss(p) for p in pids]
    if pids:
        own = max(own, sizes[0])
        summed = max(summed, sum(sizes))
        # What the other processes map of the same library files as the game is counted once, with the game
        # (looked at again every 50 ms, and whenever a process comes or goes).
        if tick % 5 == 0 or pids != last:
            names = files(pids[0])
            shared = {p: resident_in(p, names) for p in pids[1:]}
        once = max(once, sum(sizes) - sum(shared.get(p, 0) for p in pids[1:]))
    tick, last = tick + 1, pids
    time.sleep(0.01)
print(own, summed, once, file=out)
PY
peaks() { python3 "$work/peaks.py" "$@"; }
stat_of() { sed -n "s/.*$2 \([0-9.]*\).*/\1/p" "$1" | head -1; }

# Seconds from process start to the first frame (floor) or to the title (game: its managers are up).
game_title() {
  python3 - "$1" <<'PY'
import re, sys
from datetime import datetime, timedelta
lines = open(sys.argv[1], encoding="utf-8", errors="replace").readlines()
at = lambda l: datetime.strptime(l[:23], "%Y-%m-%d %H:%M:%S.%f")
start = next(at(l) - timedelta(seconds=float(m.group(1))) for l in lines if (m := re.search(r"first frame drawn ([\d.]+) s", l)))
print(next(((at(l) - start).total_seconds() for l in lines if "Initialize Mamagers" in l), float("inf")))
PY
}

median() { python3 -c 'import sys, statistics; v=[float(x) for x in sys.argv[1:]]; print(statistics.median(v))' "$@"; }

# Through the first case as a new player, the shots written into the temporary folder: peak RSS of the
# game's process (/usr/bin/time), and of the game with its server (sampled).
first_case() {
  rm -rf "$work/shots"; mkdir -p "$work/shots"
  fresh "$work/d-first"
  peaks "$work/first.peaks" /usr/bin/time -v -o "$work/first.time" "$game/Desktop" --script docs/scripts/first-case.txt --shots "$work/shots" --data-dir "$work/d-first"
  g_rss+=("$(rss "$work/first.time")")
  read -r _ tree_rss tree_once <"$work/first.peaks"
  g_tree_rss+=("$tree_rss"); g_tree_once+=("$tree_once")
  g_server+=("$(sed -n 's/.*content server: peak memory \([0-9.]*\) MiB.*/\1/p' "$work/d-first/game.log" | tail -1)")
  # The same case as a player plays it: every frame drawn, as in the window, and no screenshots (writing a PNG
  # of the canvas costs the measured run several MiB that neither a player nor the floor pays). Without shots
  # a script would draw nothing, so DRAW_EVERY_FRAME.
  grep -v '^shot ' docs/scripts/first-case.txt >"$work/first-play.txt"
  fresh "$work/d-play-first"
  DRAW_EVERY_FRAME=1 /usr/bin/time -v -o "$work/play.time" "$game/Desktop" --script "$work/first-play.txt" --data-dir "$work/d-play-first" >/dev/null 2>&1 || true
  g_rss_play+=("$(rss "$work/play.time")")
}

declare -a f_rss f_first f_frame f_slow g_title g_frame g_slow g_rss g_rss_play g_tree_rss g_tree_once g_server
for r in $(seq "$runs"); do
  /usr/bin/time -v "$floor/Floor" --seconds 3 >"$work/floor.out" 2>"$work/floor.time"
  f_rss+=("$(rss "$work/floor.time")")
  f_first+=("$(stat_of "$work/floor.out" "first frame drawn")")
  f_frame+=("$(stat_of "$work/floor.out" "median frame")")
  f_slow+=("$(stat_of "$work/floor.out" "90th percentile")")

  fresh "$work/d-title"
  "$game/Desktop" --seconds 2.5 --data-dir "$work/d-title" >/dev/null 2>&1 || true
  g_title+=("$(game_title "$work/d-title/game.log")")

  if [ "${QUICK:-0}" = 1 ]; then
    first_case
    continue
  fi
  # A play-screen frame: the first case's title and question on the screen for ten seconds.
  printf 'wait 2\ntap TopLayer/btn_start\nwait 10\n' >"$work/play.txt"
  fresh "$work/d-play"
  DRAW_EVERY_FRAME=1 "$game/Desktop" --script "$work/play.txt" --data-dir "$work/d-play" >/dev/null 2>&1 || true
  g_frame+=("$(stat_of "$work/d-play/game.log" "median frame")")
  g_slow+=("$(stat_of "$work/d-play/game.log" "90th percentile")")
done

if [ "${QUICK:-0}" = 1 ]; then
  fr=$(median "${f_rss[@]}"); ff=$(median "${f_first[@]}"); gt=$(median "${g_title[@]}")
  server=$( [ -n "${g_server[0]}" ] && median "${g_server[@]}" || echo 0)
  python3 - "$(median "${g_rss[@]}")" "$fr" "$(median "${g_tree_rss[@]}")" "$(median "${g_tree_once[@]}")" "$server" "$gt" "$ff" "$(median "${g_rss_play[@]}")" <<'PY'
import sys
g, f, tree_rss, tree_once = (float(x) / 1024 for x in sys.argv[1:5])
server, gt, ff = map(float, sys.argv[5:8])
play = float(sys.argv[8]) / 1024
print("| measure | game | floor | ratio | goal |")
print("|---|---|---|---|---|")
print(f"| peak RSS through the first case, the game's process | {g:.0f} MiB | {f:.0f} MiB | {g / f:.2f} | ≤ 200 MiB, ≤ 1.5 |")
print(f"| the same, every frame drawn and no screenshots (as a player plays it) | {play:.0f} MiB | {f:.0f} MiB | {play / f:.2f} | ≤ 200 MiB, ≤ 1.5 |")
print(f"| the same, game and server: summed RSS / shared libraries once (server alone {server:.0f} MiB) | {tree_rss:.0f} / {tree_once:.0f} MiB | {f:.0f} MiB | {tree_rss / f:.2f} / {tree_once / f:.2f} | — |")
print(f"| process start → title (floor: first frame) | {gt:.2f} s | {ff:.2f} s | {gt / ff:.2f} | ≤ 1.5 |")
PY
  echo "runs: floor RSS ${f_rss[*]}; game RSS ${g_rss[*]}, without screenshots ${g_rss_play[*]}; game+server RSS ${g_tree_rss[*]}, libraries once ${g_tree_once[*]} KiB; server ${g_server[*]} MiB; title ${g_title[*]} s; floor first frame ${f_first[*]} s"
  exit 0
fi

first_case
g_rss=${g_rss[0]}
timing=$(grep "frame timing" "$work/d-first/game.log" | tail -1)
g_game=$(echo "$timing" | sed -n 's/.*frames, \([0-9.]*\) s of game time.*/\1/p')
# The whole process, start to exit.
g_wall=$(awk '/Elapsed \(wall clock\)/ {n=split($NF, p, ":"); s=0; for (i=1; i<=n; i++) s=s*60+p[i]; print s}' "$work/first.time")
g_cpu=$(awk -F': ' '/User time/ {u=$2} /System time/ {s=$2} END {print u+s}' "$work/first.time")

# Title → play (the question closed) → back to the list.
to_list=$'tap TopLayer/btn_start\nwait 5\ntap QuestionDialog/btn_close\nwait 1\ntap PlayLayer/btn_back\nwait 3\n'
printf 'wait 2\n%stap StageSelectLayer/btn_back\nwait 2\n%s' "$to_list" "$to_list" >"$work/list.txt"
# The slowest step after each tap on the play screen's back button, up to the next script line
# (the run has --debug, which logs the script's lines).
list_times() {
  python3 - "$1" <<'PY'
import re, sys
worst, current = [], None
for l in open(sys.argv[1], encoding="utf-8", errors="replace"):
    if "script: " in l:
        current = None
        if "PlayLayer/btn_back" in l:
            worst.append(0.0)
            current = len(worst) - 1
    elif current is not None and (m := re.search(r"slow step: ([\d.]+) ms", l)):
        worst[current] = max(worst[current], float(m.group(1)))
worst += [float("nan")] * (2 - len(worst))
print(f"{worst[0]:.0f} {worst[1]:.0f}")
PY
}
declare -A l_first l_again
for n in 8 2000 5000; do
  fresh "$work/d-list$n"
  timeout 900 "$game/Desktop" --debug --script "$work/list.txt" --content-dir "$work/content$n" --data-dir "$work/d-list$n" >/dev/null 2>&1 || true
  read -r a b < <(list_times "$work/d-list$n/game.log")
  l_first[$n]=$a; l_again[$n]=$b
done

# 20,000 cases: does the title come, or a clear refusal?
fresh "$work/d-big"
timeout 600 /usr/bin/time -v "$game/Desktop" --seconds 10 --content-dir "$work/content20000" --data-dir "$work/d-big" >/dev/null 2>"$work/big.time" || true
big_rss=$(rss "$work/big.time")
big_title=$(game_title "$work/d-big/game.log")
big_refusal=$(grep -m1 -i "larger than\|too large" "$work/d-big/game.log" | cut -c25- || true)

fr=$(median "${f_rss[@]}"); ff=$(median "${f_first[@]}"); fm=$(median "${f_frame[@]}")
gt=$(median "${g_title[@]}"); gm=$(median "${g_frame[@]}")
fs=$(median "${f_slow[@]}"); gs=$(median "${g_slow[@]}")
python3 - "$g_rss" "$fr" "$gt" "$ff" "$gm" "$fm" "$g_wall" "$g_game" "$g_cpu" \
  "${l_first[8]}" "${l_first[2000]}" "${l_first[5000]}" "${l_again[8]}" "${l_again[2000]}" "${l_again[5000]}" \
  "$big_title" "$big_refusal" "$big_rss" "$gs" "$fs" "${g_tree_rss[0]}" "${g_tree_once[0]}" "${g_server[0]:-0}" "${g_rss_play[0]}" <<'PY'
import sys
a = sys.argv[1:]
g_rss, f_rss = int(a[0]) / 1024, float(a[1]) / 1024
gt, ff, gm, fm = map(float, a[2:6])
wall, game, cpu = float(a[6]), float(a[7]), float(a[8])
lf, la = a[9:12], a[12:15]
big_title, refusal, big_rss = float(a[15]), a[16], int(a[17] or 0) / 1024
gs, fs = float(a[18]), float(a[19])
tree_rss, tree_once, server = int(a[20]) / 1024, int(a[21]) / 1024, float(a[22] or 0)
play = int(a[23]) / 1024
print("| measure | game | floor | ratio | goal |")
print("|---|---|---|---|---|")
print(f"| peak RSS through the first case, the game's process | {g_rss:.0f} MiB | {f_rss:.0f} MiB | {g_rss / f_rss:.2f} | ≤ 200 MiB, ≤ 1.5 |")
print(f"| the same, every frame drawn and no screenshots (as a player plays it) | {play:.0f} MiB | {f_rss:.0f} MiB | {play / f_rss:.2f} | ≤ 200 MiB, ≤ 1.5 |")
print(f"| the same, game and server: summed RSS / shared libraries once (server alone {server:.0f} MiB) | {tree_rss:.0f} / {tree_once:.0f} MiB | {f_rss:.0f} MiB | {tree_rss / f_rss:.2f} / {tree_once / f_rss:.2f} | — |")
print(f"| process start → title (floor: first frame) | {gt:.2f} s | {ff:.2f} s | {gt / ff:.2f} | ≤ 1.5 |")
print(f"| a play-screen frame (median) | {gm:.2f} ms | {fm:.2f} ms | {gm / fm:.2f} | ≤ 1.2 |")
print(f"| a play-screen frame (90th percentile: the title sequence moving) | {gs:.2f} ms | {fs:.2f} ms | {gs / fs:.2f} | — |")
print(f"| scripted first case, wall / game time | {wall:.1f} s / {game:.1f} s ({cpu:.0f} CPU-s) | — | {wall / game:.2f} | ≤ 0.4 |")
print(f"| stage list, first build (8 / 2,000 / 5,000 cases) | {' / '.join(x + ' ms' for x in lf)} | — | — | 5,000 ≤ 1 s, linear |")
print(f"| stage list, re-entry (8 / 2,000 / 5,000 cases) | {' / '.join(x + ' ms' for x in la)} | — | — | ≤ 50 ms |")
big = f"title {big_title:.1f} s after start, peak RSS {big_rss:.0f} MiB" if big_title != float("inf") else "no title in 10 s of game time"
print(f"| 20,000-case document | {big}{'; ' + refusal if refusal else ''} | — | — | plays, or a clear refusal |")
print("(stage-list figures are the slowest step in the window after entering; steps under 4 ms are not logged, shown as 0)")
PY
