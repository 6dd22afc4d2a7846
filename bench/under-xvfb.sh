# Sourced by the desktop benchmarks (after they cd to the repository): under_xvfb SCREEN ARGS... builds the program
# and runs the calling script again, with ARGS, on a private Xvfb display of SCREEN (WIDTHxHEIGHT), or on DISPLAY with
# BENCH_USE_DISPLAY=1. It returns only in that second run.
under_xvfb() {
    local screen=$1
    shift
    [ "${BENCH_INNER:-}" = "1" ] && return 0
    dotnet build src/Brimtoll.Desktop -c Release -nologo -clp:ErrorsOnly >/dev/null
    if [ "${BENCH_USE_DISPLAY:-}" = "1" ] && [ -n "${DISPLAY:-}" ]; then
        BENCH_INNER=1 exec "$0" "$@"
    fi
    BENCH_INNER=1 exec xvfb-run -a -s "-screen 0 ${screen}x24" "$0" "$@"
}
