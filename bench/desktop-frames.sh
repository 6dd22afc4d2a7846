#!/usr/bin/env bash
# Frame-time benchmark of the desktop program: the benchmark screen (content/scenes/tests/bench.yaml) drawn
# by the program and by a hand-written loop of the same sprites and texts, N frames each (default 1000), in
# one run, with no frame cap, on a private Xvfb display unless DISPLAY is given with BENCH_USE_DISPLAY=1.
# Prints frame times, their ratio, managed bytes per steady frame and the time to the first frame.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1000}
dotnet build src/Brimtoll.Desktop -c Release -nologo -clp:ErrorsOnly >/dev/null
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
run=(env XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" dotnet src/Brimtoll.Desktop/bin/Release/net10.0/Brimtoll.Desktop.dll --bench "$frames")
if [ "${BENCH_USE_DISPLAY:-}" = "1" ] && [ -n "${DISPLAY:-}" ]; then
    "${run[@]}" | grep '^@bench'
else
    xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}" | grep '^@bench'
fi
