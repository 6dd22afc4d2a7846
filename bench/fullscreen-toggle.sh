#!/usr/bin/env bash
# Full-screen toggle benchmark of the desktop program: the game's menu open, F11 pressed N times (default 10), half a
# second apart; the program logs for each toggle how long after it the first frame at the new size was shown (the
# window layer's resize, the layout, one frame drawn and its wait for the frame rate). On a private Xvfb display
# unless DISPLAY is given with BENCH_USE_DISPLAY=1. Prints each figure and "@fullscreen shown after toggle: min/median/max ms".
set -euo pipefail
cd "$(dirname "$0")/.."
toggles=${1:-10}
. bench/under-xvfb.sh
under_xvfb 1600x1200 "$toggles"
work=$(mktemp -d)
log="$work/log"
env XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data" BRIMTOLL_SERVER_BUILTIN=false BRIMTOLL_AUDIO_MUTE=true \
    dotnet src/Brimtoll.Desktop/bin/Release/net10.0/Brimtoll.Desktop.dll --content content >"$log" 2>&1 &
pid=$!
trap 'kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 100); do
    grep -q "First frame drawn" "$log" && break
    sleep 0.1
done
window=$(xdotool search --sync --name "^Brimtoll Cards$" | head -1)
sleep 1
for _ in $(seq "$toggles"); do
    xdotool key --window "$window" F11
    sleep 0.5
done
grep -o "full-screen toggle shown [0-9.]* ms after it" "$log" | awk '{ print $4 }' | sort -n | awk -v toggles="$toggles" '
    { v[NR] = $1; print "toggle shown after " $1 " ms" }
    END {
        if (NR == 0) { print "@fullscreen no toggle was logged"; exit 1 }
        printf "@fullscreen shown after toggle: %.1f/%.1f/%.1f ms (min/median/max of %d of %d toggles)\n", v[1], v[int((NR + 1) / 2)], v[NR], NR, toggles
    }'
