#!/usr/bin/env bash
# Load run of the standalone time server on loopback: builds it in Release, starts it on
# 127.0.0.1, runs wrk against GET /Quarrion/get.php, then stops the server it started.
#
#   bench/timeserver-load.sh                 # 10 s each at 64 and at 1,000 connections, 4 wrk threads, port 5080
#   DURATION=30s CONNECTIONS="128" PORT=5099 bench/timeserver-load.sh
#   SERVER=artifacts/timeserver/splitfire-timeserver bench/timeserver-load.sh   # the published server
#   SERVER_CPUS=14 WRK_CPUS=0-5 bench/timeserver-load.sh   # the server on one core (taskset): per-core throughput
#
# Ends with one line per connection count: requests per second, p50 and p99 latency.
#
# Needs wrk (Debian: apt-get install -y wrk). Traffic goes to 127.0.0.1 only.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
port="${PORT:-5080}"
duration="${DURATION:-10s}"
connections="${CONNECTIONS:-64 1000}"
threads="${THREADS:-4}"
url="http://127.0.0.1:${port}"

if ! command -v wrk >/dev/null 2>&1; then
    echo "timeserver-load: wrk is not installed (apt-get install -y wrk)" >&2
    exit 2
fi

out="${root}/artifacts/timeserver-load"
mkdir -p "${out}"
# 1,000 connections need more descriptors than the usual 1,024 once wrk's own are counted.
ulimit -n 8192 2>/dev/null || true
pin_server=(); pin_wrk=()
if [ -n "${SERVER_CPUS:-}" ]; then pin_server=(taskset -c "${SERVER_CPUS}"); fi
if [ -n "${WRK_CPUS:-}" ]; then pin_wrk=(taskset -c "${WRK_CPUS}"); fi
# wrk opens its connections from one address: no per-client cap for a load run.
if [ -n "${SERVER:-}" ]; then
    "${pin_server[@]}" "${SERVER}" --urls "${url}" --max-connections-per-client 0 --drain-seconds 0 >"${out}/server.log" 2>&1 &
    kind="${SERVER}"
else
    dotnet build "${root}/src/Splitfire.TimeServer.Standalone/Splitfire.TimeServer.Standalone.csproj" -c Release -o "${out}/bin" -v quiet -nologo >/dev/null
    "${pin_server[@]}" dotnet "${out}/bin/Splitfire.TimeServer.Standalone.dll" --urls "${url}" --max-connections-per-client 0 --drain-seconds 0 >"${out}/server.log" 2>&1 &
    kind="Release build"
fi
server=$!
stop() {
    if kill -0 "${server}" 2>/dev/null; then
        kill -TERM "${server}" 2>/dev/null || true
        for _ in $(seq 50); do kill -0 "${server}" 2>/dev/null || break; sleep 0.1; done
        kill -KILL "${server}" 2>/dev/null || true
    fi
    wait "${server}" 2>/dev/null || true
}
trap stop EXIT

# Wait (15 s at most) until the server answers.
for i in $(seq 150); do
    if (exec 3<>"/dev/tcp/127.0.0.1/${port}") 2>/dev/null; then break; fi
    if ! kill -0 "${server}" 2>/dev/null; then
        echo "timeserver-load: the server ended before listening:" >&2
        cat "${out}/server.log" >&2
        exit 1
    fi
    if [ "${i}" -eq 150 ]; then echo "timeserver-load: the server is not listening on ${url}" >&2; exit 1; fi
    sleep 0.1
done

echo "machine: $(nproc) cores, $(uname -srm), load $(cut -d' ' -f1-3 /proc/loadavg)"
echo "server:  ${url} (${kind})${SERVER_CPUS:+, on cores ${SERVER_CPUS}}${WRK_CPUS:+, wrk on cores ${WRK_CPUS}}"
summary=()
for c in ${connections}; do
    # A short warm-up so tiered compilation has settled before the measured run.
    "${pin_wrk[@]}" wrk -t"${threads}" -c"${c}" -d3s "${url}/Quarrion/get.php" >/dev/null
    "${pin_wrk[@]}" wrk -t"${threads}" -c"${c}" -d"${duration}" --latency "${url}/Quarrion/get.php" | tee "${out}/wrk-${c}.txt"
    rps="$(awk '/^Requests\/sec:/ { print $2 }' "${out}/wrk-${c}.txt")"
    p50="$(awk '$1 == "50%" { print $2 }' "${out}/wrk-${c}.txt")"
    p99="$(awk '$1 == "99%" { print $2 }' "${out}/wrk-${c}.txt")"
    errors="$(awk '/Non-2xx|Socket errors/ { $1 = $1; print }' "${out}/wrk-${c}.txt" | paste -sd ';' -)"
    summary+=("${c} connections: ${rps} requests/s, p50 ${p50}, p99 ${p99}${errors:+ (${errors})}")
done
printf 'timeserver-load: %s\n' "${summary[@]}"
