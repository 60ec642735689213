#!/usr/bin/env bash
# A rolling restart of two time server replicas behind nginx, on loopback, under load: the
# proxy runs deploy/timeserver/nginx.conf (its upstream and listen lines swapped for two
# replicas on 127.0.0.1), wrk asks GET /Quarrion/get.php through it, and meanwhile each
# replica in turn gets SIGTERM, drains and exits, is started again and waits until healthy,
# as a Deployment's rolling update does. Counts the answers that were not 200 and wrk's
# socket errors; exits 1 when there were any.
#
#   bench/timeserver-rolling.sh
#   SERVER=artifacts/timeserver/splitfire-timeserver bench/timeserver-rolling.sh   # the published server
#   bench/timeserver-rolling.sh --plant defaults   # nginx's default passive health and no drain: must fail
#   (--plant nginx-defaults and --plant no-drain take away one of the two)
#
# Needs nginx and wrk (Debian: apt-get install -y nginx wrk). Traffic goes to 127.0.0.1 only;
# every process it starts is stopped when it ends.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
plant=""
if [ "${1:-}" = "--plant" ]; then plant="${2:?--plant needs a name: defaults, nginx-defaults, no-drain}"; fi
case "${plant}" in ""|defaults|nginx-defaults|no-drain) ;; *) echo "timeserver-rolling: no plant named ${plant} (known: defaults, nginx-defaults, no-drain)" >&2; exit 2;; esac
for tool in nginx wrk; do
    command -v "${tool}" >/dev/null 2>&1 || { echo "timeserver-rolling: ${tool} is not installed (apt-get install -y nginx wrk)" >&2; exit 2; }
done

proxy_port="${PROXY_PORT:-5480}"
ports=("${PORT_A:-5481}" "${PORT_B:-5482}")
connections="${CONNECTIONS:-32}"   # the proxy lets one client hold 32
threads="${THREADS:-4}"
duration="${DURATION:-25s}"
drain="${DRAIN:-5}"
out="${root}/artifacts/timeserver-rolling"
rm -rf "${out}"
mkdir -p "${out}/nginx"
ulimit -n 8192 2>/dev/null || true

if [ -n "${SERVER:-}" ]; then
    server_cmd=("${SERVER}")
    kind="${SERVER}"
else
    dotnet build "${root}/src/Splitfire.TimeServer.Standalone/Splitfire.TimeServer.Standalone.csproj" -c Release -o "${out}/bin" -v quiet -nologo >/dev/null
    server_cmd=(dotnet "${out}/bin/Splitfire.TimeServer.Standalone.dll")
    kind="Release build"
fi

# The deployed configuration, pointed at the two loopback replicas. The planted fault puts
# nginx's default passive health back (max_fails=1 fail_timeout=10s) and stops the replicas at once.
upstream="server 127.0.0.1:${ports[0]} max_fails=1 fail_timeout=2s; server 127.0.0.1:${ports[1]} max_fails=1 fail_timeout=2s;"
case "${plant}" in defaults|nginx-defaults) upstream="server 127.0.0.1:${ports[0]}; server 127.0.0.1:${ports[1]};";; esac
case "${plant}" in defaults|no-drain) drain=0;; esac
sed -e "s|^\( *\)server timeserver:8080 resolve.*;|\1${upstream}|" \
    -e "s|^ *resolver .*;||" \
    -e "s|listen 8080;|listen 127.0.0.1:${proxy_port};|" \
    -e "s|^pid .*;|pid ${out}/nginx/nginx.pid; error_log ${out}/nginx/error.log warn;|" \
    -e "s|^http {|http { client_body_temp_path ${out}/nginx/body; proxy_temp_path ${out}/nginx/proxy; fastcgi_temp_path ${out}/nginx/fastcgi; uwsgi_temp_path ${out}/nginx/uwsgi; scgi_temp_path ${out}/nginx/scgi;|" \
    "${root}/deploy/timeserver/nginx.conf" >"${out}/nginx/nginx.conf"
grep -q "127.0.0.1:${ports[1]}" "${out}/nginx/nginx.conf" || { echo "timeserver-rolling: the upstream line of nginx.conf was not found" >&2; exit 1; }

pids=(0 0)
nginx_pid=""
start_replica() { # index
    "${server_cmd[@]}" --urls "http://127.0.0.1:${ports[$1]}" --drain-seconds "${drain}" --max-connections-per-client 0 \
        >>"${out}/replica-$1.log" 2>&1 &
    pids[$1]=$!
}
wait_healthy() { # url
    for _ in $(seq 300); do
        if [ "$(curl -s -o /dev/null -w '%{http_code}' "$1/healthz" 2>/dev/null)" = "200" ]; then return 0; fi
        sleep 0.05
    done
    echo "timeserver-rolling: $1 did not become healthy" >&2
    return 1
}
stop_all() {
    for i in 0 1; do
        if [ "${pids[$i]}" != 0 ] && kill -0 "${pids[$i]}" 2>/dev/null; then kill -TERM "${pids[$i]}" 2>/dev/null || true; fi
    done
    if [ -n "${nginx_pid}" ] && kill -0 "${nginx_pid}" 2>/dev/null; then kill -QUIT "${nginx_pid}" 2>/dev/null || true; fi
    for i in 0 1; do [ "${pids[$i]}" != 0 ] && wait "${pids[$i]}" 2>/dev/null || true; done
    [ -n "${nginx_pid}" ] && wait "${nginx_pid}" 2>/dev/null || true
}
trap stop_all EXIT

for i in 0 1; do start_replica "$i"; done
for i in 0 1; do wait_healthy "http://127.0.0.1:${ports[$i]}"; done
nginx -p "${out}/nginx" -c "${out}/nginx/nginx.conf" -g 'daemon off;' &
nginx_pid=$!
wait_healthy "http://127.0.0.1:${proxy_port}"

echo "machine: $(nproc) cores, $(uname -srm), load $(cut -d' ' -f1-3 /proc/loadavg)"
echo "server:  two replicas on 127.0.0.1:${ports[0]} and :${ports[1]} (${kind}, drain ${drain} s) behind $(nginx -v 2>&1 | sed 's/.*: //') on 127.0.0.1:${proxy_port}${plant:+ (planted: ${plant})}"
wrk -t"${threads}" -c"${connections}" -d"${duration}" --latency "http://127.0.0.1:${proxy_port}/Quarrion/get.php" >"${out}/wrk.txt" &
wrk_pid=$!
sleep 3
t0=$(date +%s.%N)
for i in 0 1; do
    # As a rolling update: stop one, wait for its exit, start its successor, wait until it is ready.
    kill -TERM "${pids[$i]}"
    wait "${pids[$i]}" || { echo "timeserver-rolling: replica $i exited with $?" >&2; }
    start_replica "$i"
    wait_healthy "http://127.0.0.1:${ports[$i]}"
    echo "  replica $i restarted and ready at $(awk -v a="$(date +%s.%N)" -v b="${t0}" 'BEGIN { printf "%.1f", a - b }') s"
done
wait "${wrk_pid}"
cat "${out}/wrk.txt"

total="$(awk '/requests in/ { print $1 }' "${out}/wrk.txt")"
non2xx="$(awk '/Non-2xx or 3xx responses:/ { print $NF }' "${out}/wrk.txt")"
socket="$(awk '/Socket errors:/ { gsub(/,/, ""); print $4 + $6 + $8 + $10 }' "${out}/wrk.txt")"
rps="$(awk '/^Requests\/sec:/ { print $2 }' "${out}/wrk.txt")"
p99="$(awk '$1 == "99%" { print $2 }' "${out}/wrk.txt")"
errors=$(( ${non2xx:-0} + ${socket:-0} ))
echo "timeserver-rolling: ${total} requests (${rps}/s, p99 ${p99}) through a rolling restart of both replicas: ${non2xx:-0} not 200, ${socket:-0} socket errors"
if [ "${errors}" -gt 0 ]; then echo "timeserver-rolling: FAIL: ${errors} requests failed" >&2; exit 1; fi
