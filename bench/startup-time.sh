#!/usr/bin/env bash
# Start-up time of the game's own screen (the menu, scene main): from the moment the program's process is started
# to its first frame on screen, over N starts (default 10) after one first start ever, all with one private data
# folder, under one Xvfb display (its own start is not counted) unless BENCH_USE_DISPLAY=1 and DISPLAY are given.
# Each start runs `--frames 1`; the time is the log file's stamp of "First frame drawn" minus the wall clock just
# before the program was started (so it also measures builds whose line says no more than that), and, where the
# line gives it, the program's own figure from its process start. BENCH_DLL measures another build of the program,
# BENCH_EXE a self-contained one (a release package's executable, such as dist's unpacked brimtoll).
#   bench/startup-time.sh [starts]
set -euo pipefail
cd "$(dirname "$0")/.."
starts=${1:-10}
dll=${BENCH_DLL:-src/Brimtoll.Desktop/bin/Release/net10.0/Brimtoll.Desktop.dll}
exe=${BENCH_EXE:-}
[ -n "${BENCH_DLL:-}" ] || [ -n "$exe" ] || dotnet build src/Brimtoll.Desktop -c Release -nologo -clp:ErrorsOnly >/dev/null
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
cat >"$home/starts.sh" <<'INNER'
set -eu
for i in $(seq 0 "$STARTS"); do
    echo "start $i $(date +%s%N)" >>"$HOME_DIR/starts.txt"
    if [ -n "$EXE" ]; then run=("$EXE"); else run=(dotnet "$DLL"); fi
    XDG_CONFIG_HOME="$HOME_DIR/config" XDG_DATA_HOME="$HOME_DIR/data" "${run[@]}" --frames 1 >/dev/null 2>&1 </dev/null
done
INNER
export STARTS=$starts HOME_DIR=$home DLL=$dll EXE=$exe
if [ "${BENCH_USE_DISPLAY:-}" = "1" ] && [ -n "${DISPLAY:-}" ]; then
    bash "$home/starts.sh"
else
    xvfb-run -a -s "-screen 0 1280x1024x24" bash "$home/starts.sh"
fi
python3 - "$home/starts.txt" "$home/data/brimtoll/brimtoll.log" <<'PY'
import re, statistics, sys, datetime
starts = [int(l.split()[2]) / 1e6 for l in open(sys.argv[1])]
lines = [l for l in open(sys.argv[2]) if "First frame drawn" in l]
if len(lines) != len(starts):
    sys.exit(f"{len(starts)} starts but {len(lines)} first frames in the log")
wall, own = [], []
for t0, line in zip(starts, lines):
    stamp = datetime.datetime.strptime(line[:23], "%Y-%m-%d %H:%M:%S.%f").timestamp() * 1000
    wall.append(stamp - t0)
    m = re.search(r"(\d+) ms after the process started", line)
    own.append(int(m.group(1)) if m else None)
def show(name, values):
    print(f"@startup {name}: median {statistics.median(values):.0f} ms, min {min(values):.0f}, max {max(values):.0f} "
          f"(over {len(values)} starts: {' '.join(f'{v:.0f}' for v in values)})")
print(f"@startup first start ever (no data folder yet): {wall[0]:.0f} ms" + (f", the program's own figure {own[0]} ms" if own[0] else ""))
show("later starts, wall clock to the first frame", wall[1:])
if all(o is not None for o in own[1:]):
    show("later starts, the program's own figure from its process start", own[1:])
PY
