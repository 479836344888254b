#!/usr/bin/env bash
# Records the start-up profiles a build ships beside its executable (startup.jitprofile, server.jitprofile):
# the built game starts once from a fresh data folder and runs to its title, and what it and its content
# server compiled on the way is kept in BIN_DIR. The game uses them at a start whose data folder has no
# profile of this build (the first start after an install or an update). Needs a machine that runs BIN_DIR.
#
#   tools/record-jit-profiles.sh BIN_DIR
set -euo pipefail
bin=$1
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
# The old ones out first: a profile beside the executable is never the folder's own, but a stale one proves nothing.
rm -f "$bin/startup.jitprofile" "$bin/server.jitprofile"
run=(env ALSOFT_DRIVERS=null "$bin/Desktop" --seconds 2.5 --data-dir "$data/d")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then run=(xvfb-run -a "${run[@]}"); fi
"${run[@]}" >"$data/out.txt" 2>&1 || { cat "$data/out.txt" >&2; echo "record-jit-profiles.sh: the game did not run" >&2; exit 1; }
for f in startup.jitprofile server.jitprofile; do
  if [ ! -s "$data/d/$f" ]; then
    echo "record-jit-profiles.sh: the run recorded no $f" >&2
    exit 1
  fi
  cp "$data/d/$f" "$bin/$f"
done
echo "record-jit-profiles.sh: $(du -ch "$bin"/*.jitprofile | tail -n 1 | cut -f1) of start-up profiles in $bin"
