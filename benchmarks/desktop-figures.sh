#!/usr/bin/env bash
# The desktop host's figures beside a bare Raylib-cs window, in one run on one private X server:
#   start to first drawn frame (median of 5, interleaved), CPU per 10 s with the play page idle, CPU per 10 s
#   playing, and playing minimised (under openbox, where it is installed).
#   Usage: benchmarks/desktop-figures.sh [--jit] [APP]
# Both programs are built alike: native (the published build the README keeps) by default, or with --jit as plain
# Release builds run by the .NET runtime. APP names another build of the app to measure instead of building one.
set -euo pipefail
cd "$(dirname "$0")/.."
kind=native
if [ "${1:-}" = "--jit" ]; then kind=jit; shift; fi
work=$(mktemp -d)
if [ "$kind" = native ]; then
    dotnet publish -c Release -r linux-x64 -p:PublishAot=true benchmarks/BareWindow/BareWindow.csproj -o "$work/bare" -v q -nologo >/dev/null
    bare=$work/bare/BareWindow
    if [ -z "${1:-}" ]; then
        dotnet publish -c Release -r linux-x64 -p:PublishAot=true src/Tikora/Tikora.csproj -o "$work/app" -v q -nologo >/dev/null
    fi
    app=${1:-$work/app/tikora}
else
    dotnet build -c Release benchmarks/BareWindow/BareWindow.csproj -v q -nologo >/dev/null
    bare=benchmarks/BareWindow/bin/Release/net10.0/BareWindow
    [ -n "${1:-}" ] || dotnet build -c Release src/Tikora/Tikora.csproj -v q -nologo >/dev/null
    app=${1:-src/Tikora/bin/Release/net10.0/tikora}
fi
echo "Builds: $kind. App: $app. Bare window: $bare."
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT

Xvfb -displayfd 3 -screen 0 540x960x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"
unset WAYLAND_DISPLAY
# The app on its second launch, past the first-launch hint; no sound server, so the virtual output plays.
"$app" --config-dir "$work/config" --data-dir "$work/data" &
sleep 6; kill -TERM $! ; wait $! || true

# Milliseconds from start to the line "first frame", then ends the process.
first_frame() {
    local start=$EPOCHREALTIME line
    coproc RUN { exec "$@"; }
    while read -r line <&"${RUN[0]}"; do
        [ "$line" = "first frame" ] && break
    done
    local end=$EPOCHREALTIME
    kill -TERM "$RUN_PID" 2>/dev/null || true
    wait "$RUN_PID" 2>/dev/null || true
    echo "$(( (${end/./} - ${start/./}) / 1000 ))"
}

# CPU seconds (user + system, every thread) the process spends in the next $2 seconds.
cpu_over() {
    local pid=$1 seconds=$2 tick a b
    tick=$(getconf CLK_TCK)
    a=$(awk '{print $14 + $15}' "/proc/$pid/stat")
    sleep "$seconds"
    b=$(awk '{print $14 + $15}' "/proc/$pid/stat")
    echo "scale=2; ($b - $a) / $tick" | bc
}

median() { printf '%s\n' "$@" | sort -n | sed -n "$(( ($# + 1) / 2 ))p"; }

app_ms=(); bare_ms=()
for _ in 1 2 3 4 5; do
    app_ms+=("$(first_frame "$app" --config-dir "$work/config" --data-dir "$work/data" --report-first-frame)")
    bare_ms+=("$(first_frame "$bare")")
done

"$bare" >/dev/null & bare_pid=$!
sleep 3
bare_cpu=$(cpu_over $bare_pid 10)
kill -TERM $bare_pid; wait $bare_pid 2>/dev/null || true

"$app" --config-dir "$work/config" --data-dir "$work/data" >/dev/null 2>&1 & app_pid=$!
sleep 6
idle_cpu=$(cpu_over $app_pid 10)
window=$(xdotool search --name '^Tikora$' | head -1)
xdotool key --window "$window" space
sleep 1
play_cpu=$(cpu_over $app_pid 10)
# Minimising takes a window manager; one started now takes over the open window.
min_cpu=–
if command -v openbox >/dev/null; then
    HOME="$work" XDG_CONFIG_HOME="$work/.config" openbox --sm-disable >/dev/null 2>&1 & wm_pid=$!
    for _ in $(seq 50); do xdotool get_desktop >/dev/null 2>&1 && break; sleep 0.1; done
    xdotool windowminimize --sync "$window"
    sleep 1
    min_cpu=$(cpu_over $app_pid 10)
    kill -TERM $wm_pid; wait $wm_pid 2>/dev/null || true
fi
kill -TERM $app_pid; wait $app_pid 2>/dev/null || true

printf '| | Tikora | bare window |\n|---|---|---|\n'
printf '| start to first drawn frame, median of 5 (ms) | %s (%s) | %s (%s) |\n' \
    "$(median "${app_ms[@]}")" "${app_ms[*]}" "$(median "${bare_ms[@]}")" "${bare_ms[*]}"
printf '| CPU per 10 s, play page idle (s) | %s | – |\n' "$idle_cpu"
printf '| CPU per 10 s, playing (s) | %s | %s |\n' "$play_cpu" "$bare_cpu"
printf '| CPU per 10 s, playing minimised (s) | %s | – |\n' "$min_cpu"
