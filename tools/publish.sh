#!/usr/bin/env bash
# Builds what players download: one folder per system under publish/<runtime id>/ (the runtime inside, no .NET
# needed), packed next to it as an archive, and prints each one's size. On a Linux x64 machine it then plays
# the first case in the Linux build, from an unpacked copy of its archive, to show that the build works.
#
#   tools/publish.sh [RUNTIME_ID...]      default: linux-x64 win-x64 osx-arm64
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props | head -n 1)

for rid in "${rids[@]}"; do
  profile=src/Desktop/Properties/PublishProfiles/$rid.pubxml
  if [ ! -f "$profile" ]; then
    echo "publish.sh: no publish profile for $rid ($profile)" >&2
    exit 2
  fi
  out=publish/$rid
  # A folder left from an earlier build could ship files this one no longer has.
  rm -rf "$out"
  echo "publish.sh: building $rid"
  dotnet publish src/Desktop -p:PublishProfile="$rid" -nologo -v quiet
  # Players need no debug symbols, and the game starts its content server as itself again, not as a program of its own.
  rm -f "$out"/*.pdb "$out"/ContentServer "$out"/ContentServer.exe "$out"/ContentServer.deps.json "$out"/ContentServer.runtimeconfig.json
  # The first start after an install or an update gets the head start of start-up profiles recorded by this
  # very build; only a build this machine can run can record them (the others start without, as before).
  if [ "$rid" = linux-x64 ] && [ "$(uname -sm)" = "Linux x86_64" ]; then tools/record-jit-profiles.sh "$out"; fi
  archive=publish/murder-puzzle-$version-$rid
  rm -f "$archive".tar.gz "$archive".zip
  if [[ $rid == win-* ]] && command -v zip >/dev/null 2>&1; then
    (cd publish && zip -qr "../$archive.zip" "$rid")
    archive=$archive.zip
  else
    tar -C publish -czf "$archive".tar.gz "$rid"
    archive=$archive.tar.gz
  fi
done

echo
for rid in "${rids[@]}"; do
  packed=$(ls publish/murder-puzzle-"$version"-"$rid".* 2>/dev/null | head -n 1)
  printf '%-10s %6s in %4s files, packed %6s  %s\n' "$rid" "$(du -sh "publish/$rid" | cut -f1)" \
    "$(find "publish/$rid" -type f | wc -l)" "$(du -h "$packed" | cut -f1)" "$packed"
done

# The Linux build plays the README's first case from a fresh unpack, with no SDK on the PATH and no DOTNET_ROOT.
if [[ " ${rids[*]} " == *" linux-x64 "* ]] && [ "$(uname -sm)" = "Linux x86_64" ] && [ "${PUBLISH_CHECK:-1}" = 1 ]; then
  check=$(mktemp -d)
  trap 'rm -rf "$check"' EXIT
  tar -C "$check" -xzf publish/murder-puzzle-"$version"-linux-x64.tar.gz
  run=(env -u DOTNET_ROOT PATH=/usr/local/sbin:/usr/sbin:/sbin:/bin ALSOFT_DRIVERS=null "$check/linux-x64/Desktop"
    --data-dir "$check/data" --script docs/scripts/first-case.txt --shots "$check/shots")
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then run=(xvfb-run -a "${run[@]}"); fi
  echo
  echo "publish.sh: playing the first case in the unpacked Linux build"
  "${run[@]}" >"$check/out.txt" 2>&1 || { cat "$check/out.txt"; echo "publish.sh: the Linux build failed" >&2; exit 1; }
  if grep -q '"stage_id":1,"status":2' "$check/data/save.json" && [ -f "$check/shots/15_stage_list.png" ]; then
    echo "publish.sh: the first case was cleared and saved ($(find "$check/shots" -name '*.png' | wc -l) screenshots)"
  else
    cat "$check/data/game.log"
    echo "publish.sh: the Linux build did not clear the first case" >&2
    exit 1
  fi
fi
