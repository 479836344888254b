#!/bin/sh
# Plays the three scripts of this folder in the window, each from its own save (copied into a fresh data
# folder under /tmp, so nothing tracked changes), and writes their screenshots here.
# Usage, from the repository root: docs/kinds/run.sh   (under Xvfb: xvfb-run -a docs/kinds/run.sh)
set -e
cd "$(dirname "$0")/../.."
for pair in comparison:case02 item:case09 diagnosis:case10; do
  script=${pair%%:*}
  save=${pair##*:}
  dir=$(mktemp -d /tmp/kinds-play-XXXXXX)
  cp "docs/kinds/saves/$save.json" "$dir/save.json"
  dotnet run --project src/Desktop -- --data-dir "$dir" --shots docs/kinds --script "docs/kinds/$script.txt"
  rm -rf "$dir"
done
