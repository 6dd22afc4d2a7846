#!/usr/bin/env bash
# Many copies of the scene checker (`--check`) started side by side on one data folder, so that some start while
# others end: each start reads the start-up profile the copies before it wrote. W workers (default 6) each run R
# checks in a row (default 200); prints how many runs exited with each code and how many printed an exception.
# BENCH_DLL checks another build of the program.
#   bench/concurrent-starts.sh [workers] [runs-per-worker]
set -euo pipefail
cd "$(dirname "$0")/.."
workers=${1:-6}
runs=${2:-200}
dll=${BENCH_DLL:-src/Brimtoll.Desktop/bin/Release/net10.0/Brimtoll.Desktop.dll}
[ -n "${BENCH_DLL:-}" ] || dotnet build src/Brimtoll.Desktop -c Release -nologo -clp:ErrorsOnly >/dev/null
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
mkdir -p "$home/data/brimtoll" "$home/config" "$home/out"
content=$(pwd)/content
for w in $(seq 1 "$workers"); do
    (
        for r in $(seq 1 "$runs"); do
            rc=0
            XDG_DATA_HOME="$home/data" XDG_CONFIG_HOME="$home/config" dotnet "$dll" --check --content "$content" \
                >/dev/null 2>"$home/out/$w-$r.err" </dev/null || rc=$?
            echo "$rc" >>"$home/out/codes-$w"
            [ -s "$home/out/$w-$r.err" ] || rm -f "$home/out/$w-$r.err"
        done
    ) &
done
wait
echo "runs: $((workers * runs)), load: $(uptime | sed 's/.*load average: //')"
cat "$home/out"/codes-* | sort | uniq -c | awk '{ print "exit " $2 ": " $1 }'
crashes=$(cat "$home"/out/*.err 2>/dev/null | grep -c "Exception" || true)
echo "runs that printed an exception: $crashes"
cat "$home"/out/*.err 2>/dev/null | grep -m 3 "Exception" || true
