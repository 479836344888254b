#!/usr/bin/env bash
# How fast the game starts: runs the built game RUNS times under Xvfb with the embedded content server and
# reads its log for when the server was up, the first frame was drawn and the title came up, in seconds
# after process start. One run first makes the certificate and the save, so the timed runs are warm starts.
#
#   tools/startup-timing.sh [RUNS] [BIN_DIR]
#
# BIN_DIR defaults to a fresh Release build; with R2R=1 a ReadyToRun publish for this machine instead.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
bin=${2:-}
slot=${BUILD_SLOT:-timing}
if [ -z "$bin" ]; then
  if [ "${R2R:-0}" = 1 ]; then
    bin=/tmp/vbuild/$slot/publish-r2r
    BUILD_SLOT=$slot dotnet publish src/Desktop -c Release -r "$(dotnet --info | awk '/RID:/{print $2; exit}')" --self-contained false -o "$bin" -v quiet -nologo >/dev/null
  else
    BUILD_SLOT=$slot dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
    bin=/tmp/vbuild/$slot/Desktop/bin/Release/net10.0
  fi
fi

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export ALSOFT_DRIVERS=null
xvfb-run -a "$bin/Desktop" --seconds 1.5 --data-dir "$data" >/dev/null 2>&1
for _ in $(seq "$runs"); do
  : > "$data/game.log"
  xvfb-run -a "$bin/Desktop" --seconds 2.5 --data-dir "$data" >/dev/null 2>&1
  cat "$data/game.log"
  echo "--- end of run"
done | python3 -c '
import sys, re, statistics
from datetime import datetime, timedelta
marks = {"server": "content server: serving", "frame": "first frame drawn", "title": "Initialize Mamagers"}
runs, lines = [], []
for line in sys.stdin:
    if not line.startswith("--- end of run"):
        lines.append(line)
        continue
    at = lambda l: datetime.strptime(l[:23], "%Y-%m-%d %H:%M:%S.%f")
    start = next((at(l) - timedelta(seconds=float(m.group(1))) for l in lines if (m := re.search(r"first frame drawn ([\d.]+) s", l))), None)
    if start is None:
        print("no frame was drawn:", "".join(lines[-5:]), file=sys.stderr)
        sys.exit(1)
    # A mark missing from the log (no title: the content did not come) counts as never.
    runs.append({k: next(((at(l) - start).total_seconds() for l in lines if p in l), float("inf")) for k, p in marks.items()})
    print("  ".join(f"{k} {v:.3f}" for k, v in runs[-1].items()))
    lines = []
print("median  " + "  ".join(f"{k} {statistics.median(r[k] for r in runs):.3f}" for k in marks))
'
