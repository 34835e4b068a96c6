#!/usr/bin/env bash
# Start to first drawn frame with the analytics working and without, in one run on one private X server, runs
# interleaved: this tree's app posting its start report to the reference service over https; the same app offline
# with no analytics host (nothing is built or sent); the app at BASE, before the start report, the rating prompt and
# the links (default 71d6eab); and a bare Raylib-cs window as the floor. Release builds. Usage:
#   benchmarks/analytics-startup.sh [RUNS] [BASE]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
base=${2:-71d6eab}
work=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet build -c Release src/Tikora/Tikora.csproj -v q -nologo >/dev/null
dotnet build -c Release tools/Tikora.ReferenceService/Tikora.ReferenceService.csproj -v q -nologo >/dev/null
dotnet build -c Release benchmarks/BareWindow/BareWindow.csproj -v q -nologo >/dev/null
mkdir -p "$work/base"
git archive "$base" | tar -x -C "$work/base"
dotnet build -c Release "$work/base/src/Tikora/Tikora.csproj" -v q -nologo >/dev/null
app=src/Tikora/bin/Release/net10.0/tikora
before=$work/base/src/Tikora/bin/Release/net10.0/tikora
bare=benchmarks/BareWindow/bin/Release/net10.0/BareWindow

tools/Tikora.ReferenceService/bin/Release/net10.0/Tikora.ReferenceService \
    --urls https://127.0.0.1:0 --cert-out "$work/service.pem" >"$work/service.log" 2>&1 &
for _ in $(seq 100); do grep -q 'listening on' "$work/service.log" && break; sleep 0.1; done
host=$(grep -o 'listening on https://[^ ]*' "$work/service.log" | sed 's|listening on https://||')

Xvfb -displayfd 3 -screen 0 540x960x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"
unset WAYLAND_DISPLAY

# Each variant keeps its own folders; a first start past the first-launch hint, not counted.
with=(--config-dir "$work/with/c" --data-dir "$work/with/d" --analytics-host "$host" --network on)
offline=(--config-dir "$work/offline/c" --data-dir "$work/offline/d" --network off)
old=(--config-dir "$work/old/c" --data-dir "$work/old/d" --network off)

# Milliseconds from start to the line "first frame"; the process then runs 2.5 s more (past the start report)
# and is asked to quit.
first_frame() {
    local start=$EPOCHREALTIME line
    coproc RUN { exec "$@"; }
    while read -r line <&"${RUN[0]}"; do
        [ "$line" = "first frame" ] && break
    done
    local end=$EPOCHREALTIME
    sleep 2.5
    kill -TERM "$RUN_PID" 2>/dev/null || true
    wait "$RUN_PID" 2>/dev/null || true
    echo "$(( (${end/./} - ${start/./}) / 1000 ))"
}

median() { printf '%s\n' "$@" | sort -n | sed -n "$(( ($# + 1) / 2 ))p"; }

SSL_CERT_FILE=$work/service.pem first_frame "$app" "${with[@]}" --report-first-frame >/dev/null
first_frame "$app" "${offline[@]}" --report-first-frame >/dev/null
first_frame "$before" "${old[@]}" --report-first-frame >/dev/null

with_ms=(); offline_ms=(); before_ms=(); bare_ms=()
for _ in $(seq "$runs"); do
    with_ms+=("$(SSL_CERT_FILE=$work/service.pem first_frame "$app" "${with[@]}" --report-first-frame)")
    offline_ms+=("$(first_frame "$app" "${offline[@]}" --report-first-frame)")
    before_ms+=("$(first_frame "$before" "${old[@]}" --report-first-frame)")
    bare_ms+=("$(first_frame "$bare")")
done
reports=$(curl -s --cacert "$work/service.pem" "https://$host/_ref/reports" | grep -o '"/cva/r"' | wc -l)

printf '| start to first drawn frame, median of %s (ms) | median | runs |\n|---|---|---|\n' "$runs"
printf '| analytics on: a start report to the service (%s reports received) | %s | %s |\n' "$reports" "$(median "${with_ms[@]}")" "${with_ms[*]}"
printf '| analytics offline, no host | %s | %s |\n' "$(median "${offline_ms[@]}")" "${offline_ms[*]}"
printf '| before the analytics (%s) | %s | %s |\n' "$base" "$(median "${before_ms[@]}")" "${before_ms[*]}"
printf '| bare window | %s | %s |\n' "$(median "${bare_ms[@]}")" "${bare_ms[*]}"
