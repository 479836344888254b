#!/usr/bin/env bash
# Peak RSS through the first case and start → title of builds of the game, or of one build under other runtime
# settings, against the floor, in rounds under one X server: each round runs the floor, then every variant once
# (its title run, then its first case), so that a lever is measured against the same machine's load as the build
# without it. Prints each variant's medians and ratios, and the spread of its peaks.
#
#   [PLAY=1] [FLOOR=DIR | FLOOR_AS=release|r2r|player] docs/speed/memory-rounds.sh ROUNDS NAME=GAME_BIN_DIR[,VAR=VALUE...] ...
#
#   docs/speed/memory-rounds.sh 3 main=/tmp/main-bin pgo=/tmp/main-bin,DOTNET_TieredPGO=1
#
# PLAY=1 plays the case as a player does: every frame drawn and no screenshots (a PNG of the canvas costs the
# run memory that neither a player nor the floor pays), in place of the docs script with its screenshots.
#
# The VAR=VALUE settings are given to that variant's game (and so to its content server) only, never to the
# floor. Each variant first runs 1 s in a data folder of its own (its certificate, save and start-up profiles);
# every measured run starts from a copy of that folder. Everything is written under a temporary folder.
source "$(dirname "$0")/rounds-setup.sh"

# Runs variant $1 (NAME=DIR[,VAR=VALUE...]) with the game's arguments after it.
play() {
  local given=${1#*=} settings=()
  local dir=${given%%,*}
  [[ $given == *,* ]] && IFS=, read -ra settings <<<"${given#*,}"
  shift
  env "${settings[@]}" /usr/bin/time -v -o "$work/time" "$dir/Desktop" "$@" >/dev/null 2>&1 || true
}
peak() { awk '/Maximum resident set size/ {print $6}' "$work/time"; }

script=docs/scripts/first-case.txt draw=0
if [ "${PLAY:-0}" = 1 ]; then
  # Without shots a script draws nothing, hence DRAW_EVERY_FRAME (for the case only, not the title's run).
  script=$work/first-play.txt draw=1
  grep -v '^shot ' docs/scripts/first-case.txt >"$script"
fi
for variant in "$@"; do
  name=${variant%%=*}
  play "$variant" --seconds 1 --data-dir "$work/warm-$name"
  rm -f "$work/warm-$name/game.log"
done
for r in $(seq "$rounds"); do
  /usr/bin/time -v -o "$work/time" "$floor/Floor" --seconds 3 >"$work/floor.out"
  echo "floor $(peak) $(sed -n 's/first frame drawn \([0-9.]*\).*/\1/p' "$work/floor.out")"
  mapfile -t order < <(rotated "$r" "$@")
  for variant in "${order[@]}"; do
    name=${variant%%=*}
    rm -rf "$work/d"; cp -r "$work/warm-$name" "$work/d"
    play "$variant" --seconds 2.5 --data-dir "$work/d"
    cp "$work/d/game.log" "$work/title-$name-$r.log"
    rm -rf "$work/d" "$work/shots"; cp -r "$work/warm-$name" "$work/d"
    DRAW_EVERY_FRAME=$draw play "$variant" --script "$script" --shots "$work/shots" --data-dir "$work/d"
    echo "$name $(peak) $work/title-$name-$r.log"
  done
done >"$work/out"

python3 - "$work/out" "$@" <<'PY'
import re, statistics, sys
from datetime import datetime, timedelta

def title(log):
    # seconds from process start (the first frame's line gives it) to the title (the game's managers are up);
    # the title is up in the first step, so its line may come before the first frame's
    lines = open(log, encoding="utf-8", errors="replace").readlines()
    at = lambda line: datetime.strptime(line[:23], "%Y-%m-%d %H:%M:%S.%f")
    start = next((at(l) - timedelta(seconds=float(m.group(1))) for l in lines if (m := re.search(r"first frame drawn ([\d.]+) s", l))), None)
    return next(((at(l) - start).total_seconds() for l in lines if start and "Initialize Mamagers" in l), float("nan"))

rounds = []
for line in open(sys.argv[1]):
    name, kib, rest = line.split(maxsplit=2)
    if name == "floor": rounds.append({})
    rounds[-1][name] = (int(kib) / 1024, float(rest) if name == "floor" else title(rest.strip()))
med = statistics.median
floor_peak, floor_first = med(r["floor"][0] for r in rounds), med(r["floor"][1] for r in rounds)
print(f"floor: peak {floor_peak:.0f} MiB, first frame {floor_first:.3f} s (medians of {len(rounds)} rounds)")
for name in [a.split("=")[0] for a in sys.argv[2:]]:
    peaks = [r[name][0] for r in rounds]
    print(f"{name}: peak through the first case {med(peaks):.0f} MiB ({min(peaks):.0f}–{max(peaks):.0f}), "
          f"{med(r[name][0] / r['floor'][0] for r in rounds):.2f} × the floor; start → title {med(r[name][1] for r in rounds):.3f} s, "
          f"{med(r[name][1] / r['floor'][1] for r in rounds):.2f} ×")
PY
