#!/bin/sh
# Plays the scripts of this folder in the window, each from its own save (copied into a fresh data folder
# under /tmp, so nothing tracked changes), and writes their screenshots here.
# Usage, from the repository root: docs/cases/run.sh   (under Xvfb: xvfb-run -a docs/cases/run.sh)
set -e
cd "$(dirname "$0")/../.."
for script in case09 case10; do
  dir=$(mktemp -d /tmp/cases-play-XXXXXX)
  cp "docs/cases/saves/$script.json" "$dir/save.json"
  dotnet run --project src/Desktop -- --data-dir "$dir" --script "docs/cases/$script.txt"
  rm -rf "$dir"
done
