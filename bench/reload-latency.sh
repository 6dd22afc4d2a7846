#!/usr/bin/env bash
# Hot reload benchmark of the desktop program: the game's screen open with --watch on a copy of the content
# folder, its scene file (content/scenes/main.yaml) saved N times (default 10), a second apart; the program logs
# for each save how long after it the new screen was drawn and shown (the watcher's quiet time, the check, the
# load and one frame with its wait for the frame rate). On a private Xvfb display unless DISPLAY is given with
# BENCH_USE_DISPLAY=1. Prints each figure and "@reload shown after save: min/median/max ms".
set -euo pipefail
cd "$(dirname "$0")/.."
saves=${1:-10}
. bench/under-xvfb.sh
under_xvfb 1280x1024 "$saves"
work=$(mktemp -d)
cp -r content "$work/content"
log="$work/log"
env XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data" \
    dotnet src/Brimtoll.Desktop/bin/Release/net10.0/Brimtoll.Desktop.dll --content "$work/content" --watch >"$log" 2>&1 &
pid=$!
trap 'kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 100); do
    grep -q "First frame drawn" "$log" && break
    sleep 0.1
done
sleep 1
scene="$work/content/scenes/main.yaml"
cp "$scene" "$work/main.yaml"
for n in $(seq "$saves"); do
    # A save as many editors make it: the whole file written beside it, then renamed over it.
    { cat "$work/main.yaml"; echo "# save $n"; } >"$scene.new"
    mv "$scene.new" "$scene"
    sleep 1
done
grep -o "Reload: .*" "$log" || true
grep -o "shown [0-9]* ms after the save" "$log" | awk '{ print $2 }' | sort -n | awk -v saves="$saves" '
    { v[NR] = $1 }
    END {
        if (NR == 0) { print "@reload no reload was logged"; exit 1 }
        printf "@reload shown after save: %d/%d/%d ms (min/median/max of %d of %d saves)\n", v[1], v[int((NR + 1) / 2)], v[NR], NR, saves
    }'
