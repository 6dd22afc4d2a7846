#!/usr/bin/env bash
# Frame-time benchmark of the desktop program on the game's own screen (content/scenes/main.yaml): the menu and the
# warm-up table with a card in flight, each drawn by the program and by a hand-written loop of the same (turned)
# sprites and texts, the halves alternating in rounds, N frames per half (default 1000), no frame cap, on a private
# Xvfb display unless DISPLAY is given with BENCH_USE_DISPLAY=1. Prints per half the ms per frame split into its own
# work, the rendering and the buffer swap, their ratios, managed bytes per frame, the pixels the halves draw
# differently (BENCH_SHOTS=folder saves both pictures) and the time to the first frame.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1000}
dotnet build src/Brimtoll.Desktop.TestHost -c Release -nologo -clp:ErrorsOnly >/dev/null
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
run=(env BENCH_SHOTS="${BENCH_SHOTS:-}" BENCH_STAGES="${BENCH_STAGES:-}" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" dotnet src/Brimtoll.Desktop.TestHost/bin/Release/net10.0/Brimtoll.Desktop.TestHost.dll --bench "$frames")
if [ "${BENCH_USE_DISPLAY:-}" = "1" ] && [ -n "${DISPLAY:-}" ]; then
    "${run[@]}" | grep '^@bench'
else
    xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}" | grep '^@bench'
fi
