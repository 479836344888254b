#!/bin/sh
# Plays the scripts of this folder in the window, each from its own save (copied into a fresh data folder
# under /tmp, so nothing tracked changes), and writes their screenshots here (the scripts name them from the
# repository root, hence --shots .).
# Usage, from the repository root: docs/cases/run.sh   (under Xvfb: xvfb-run -a docs/cases/run.sh)
set -e
cd "$(dirname "$0")/../.."
for script in case09 case10; do
  dir=$(mktemp -d /tmp/cases-play-XXXXXX)
  cp "docs/cases/saves/$script.json" "$dir/save.json"
  dotnet run --project src/Desktop -- --data-dir "$dir" --shots . --script "docs/cases/$script.txt"
  rm -rf "$dir"
done
