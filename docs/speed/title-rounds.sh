#!/usr/bin/env bash
# Start → title of one or more builds of the game against the floor, in rounds under one X server: each
# round runs the floor, then every build once, so that each build's ratio is taken against a floor run a
# moment before it. Prints the medians of the times and of the ratios.
#
#   [NOPROFILE=1] [REALTIME=1] [FLOOR=DIR | FLOOR_AS=release|r2r|player] docs/speed/title-rounds.sh ROUNDS NAME=GAME_BIN_DIR[,VAR=VALUE...] ...
#
# The VAR=VALUE settings are given to that build's game (and so to its content server) only, never to the floor.
# Each build first runs 2.5 s once in a data folder of its own (its certificate, save and start-up profile);
# every timed run starts from a copy of that folder. NOPROFILE=1 removes the start-up profiles from it, as
# at the first start after an install or an update: a build with profiles of its own beside the executable
# (tools/record-jit-profiles.sh, as tools/publish.sh ships them) then starts with those, one without has
# none. FLOOR defaults to tools/Floor built as FLOOR_AS says (rounds-setup.sh). REALTIME=1 times the game as
# a player starts it, in real time (a timed run's game time runs ahead of the clock, so its checks come sooner);
# each run is ended with SIGTERM after 3 s.
# Everything is written under a temporary folder.
source "$(dirname "$0")/rounds-setup.sh"

# Seconds from process start (the first frame's line gives it) to the title (the game's managers are up).
title() {
  python3 - "$1" <<'PY'
import re, sys
from datetime import datetime, timedelta
lines = open(sys.argv[1], encoding="utf-8", errors="replace").readlines()
at = lambda l: datetime.strptime(l[:23], "%Y-%m-%d %H:%M:%S.%f")
start = next((at(l) - timedelta(seconds=float(m.group(1))) for l in lines if (m := re.search(r"first frame drawn ([\d.]+) s", l))), None)
print(next(((at(l) - start).total_seconds() for l in lines if start and "Initialize Mamagers" in l), float("nan")))
PY
}

# Runs build $1 (NAME=DIR[,VAR=VALUE...]) with the command before its arguments: `start BUILD [timeout …] ARGS…`.
start() {
  local given=${1#*=} settings=() before=()
  [[ $given == *,* ]] && IFS=, read -ra settings <<<"${given#*,}"
  shift
  while [ "$1" != -- ]; do before+=("$1"); shift; done
  shift
  env "${settings[@]}" "${before[@]}" "${given%%,*}/Desktop" "$@" >/dev/null 2>&1 || true
}

for build in "$@"; do
  name=${build%%=*}
  start "$build" -- --seconds 2.5 --data-dir "$work/warm-$name"
  rm -f "$work/warm-$name/game.log"
  [ "${NOPROFILE:-0}" = 1 ] && rm -f "$work/warm-$name/"*.jitprofile
done
for r in $(seq "$rounds"); do
  echo "floor $("$floor/Floor" --seconds 1 | sed -n 's/first frame drawn \([0-9.]*\).*/\1/p')"
  mapfile -t order < <(rotated "$r" "$@")
  for build in "${order[@]}"; do
    name=${build%%=*}
    rm -rf "$work/d"; cp -r "$work/warm-$name" "$work/d"
    if [ "${REALTIME:-0}" = 1 ]; then start "$build" timeout -s TERM 3 -- --data-dir "$work/d"
    else start "$build" -- --seconds 2.5 --data-dir "$work/d"; fi
    echo "$name $(title "$work/d/game.log")"
  done
done >"$work/out"

python3 - "$work/out" "$@" <<'PY'
import sys, statistics
rounds, names = [], [a.split("=")[0] for a in sys.argv[2:]]
for line in open(sys.argv[1]):
    key, value = line.split()
    if key == "floor": rounds.append({})
    rounds[-1][key] = float(value)
floors = [r["floor"] for r in rounds]
print(f"floor: first frame, median {statistics.median(floors):.3f} s")
for n in names:
    times = [r[n] for r in rounds]
    ratios = [r[n] / r["floor"] for r in rounds]
    print(f"{n}: start → title, median {statistics.median(times):.3f} s, ratio median {statistics.median(ratios):.2f} "
          f"({' '.join(f'{x:.2f}' for x in ratios)})")
PY
