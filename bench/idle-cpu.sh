#!/usr/bin/env bash
# Idle benchmark of the desktop program: the game's menu left alone, its CPU time per wall second. Starts the
# program (the default screen, shipped settings) on a private Xvfb display unless DISPLAY is given with
# BENCH_USE_DISPLAY=1, lets it settle, then reads the process's own CPU time (user + system, /proc) over the
# given number of seconds (default 10). Prints "@idle cpu P % of one core over S s".
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}
settle=${BENCH_SETTLE:-3}
. bench/under-xvfb.sh
under_xvfb 1280x1024 "$seconds"
home=$(mktemp -d)
env XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" \
    dotnet src/Brimtoll.Desktop/bin/Release/net10.0/Brimtoll.Desktop.dll >/dev/null 2>&1 &
pid=$!
trap 'kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null; rm -rf "$home"' EXIT
sleep "$settle"
ticks() { awk '{ print $14 + $15 }' "/proc/$pid/stat"; }
hz=$(getconf CLK_TCK)
before=$(ticks)
start=$(date +%s.%N)
sleep "$seconds"
after=$(ticks)
end=$(date +%s.%N)
awk -v a="$before" -v b="$after" -v hz="$hz" -v s="$start" -v e="$end" \
    'BEGIN { printf "@idle cpu %.1f %% of one core over %.1f s\n", (b - a) / hz / (e - s) * 100, e - s }'
