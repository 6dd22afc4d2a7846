#!/usr/bin/env bash
# Frame-time benchmark of the desktop program on the game's own screen (content/scenes/main.yaml): the menu and the
# warm-up table with a card in flight, each drawn by the program and by a hand-written loop of the same (turned)
# sprites and texts, the halves alternating in rounds, N frames per half (default 1000), no frame cap, on a private
# Xvfb display unless DISPLAY is given with BENCH_USE_DISPLAY=1. It runs the test host's --bench in BENCH_RUNS
# processes (default 5) one after another and prints first the headline: per screen the program's own work (input,
# step, draw calls) over the hand-written loop's, the median over the processes with its spread (lowest to
# highest). Then each process's lines: per half the ms per frame split into its own work, the rendering and the
# buffer swap, their ratios, managed bytes per frame, the pixels the halves draw differently (BENCH_SHOTS=folder
# saves both pictures), the time to the first frame and, with BENCH_STAGES=1, the program's own work per stage.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-1000}
runs=${BENCH_RUNS:-5}
dotnet build src/Brimtoll.Desktop.TestHost -c Release -nologo -clp:ErrorsOnly >/dev/null
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
run=(env BENCH_SHOTS="${BENCH_SHOTS:-}" BENCH_STAGES="${BENCH_STAGES:-}" XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data"
     dotnet "${BENCH_DLL:-src/Brimtoll.Desktop.TestHost/bin/Release/net10.0/Brimtoll.Desktop.TestHost.dll}" --bench "$frames")
for i in $(seq 1 "$runs"); do
    rm -rf "$home/config" "$home/data"
    if [ "${BENCH_USE_DISPLAY:-}" = "1" ] && [ -n "${DISPLAY:-}" ]; then
        "${run[@]}" | grep '^@bench' >"$home/run-$i.txt"
    else
        xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}" | grep '^@bench' >"$home/run-$i.txt"
    fi
done
python3 - "$home" "$runs" <<'PY'
import re, statistics, sys
home, runs = sys.argv[1], int(sys.argv[2])
ratios = {}
for i in range(1, runs + 1):
    for line in open(f"{home}/run-{i}.txt"):
        m = re.match(r"@bench (.+): ratio program/hand-written: own work ([0-9.]+)", line)
        if m:
            ratios.setdefault(m.group(1), []).append(float(m.group(2)))
for screen, values in ratios.items():
    print(f"@bench headline {screen}: own work program/hand-written {statistics.median(values):.2f}, "
          f"median of {len(values)} processes (spread {min(values):.2f}-{max(values):.2f})")
for i in range(1, runs + 1):
    print(f"@bench process {i} of {runs}:")
    sys.stdout.write(open(f"{home}/run-{i}.txt").read())
PY
