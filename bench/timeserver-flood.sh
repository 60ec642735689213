#!/usr/bin/env bash
# One client's flood against another player: starts the time server on 127.0.0.1 (the Release
# build, or SERVER=path for the published one) with its default limits, and runs the bench's
# `timeserver-flood` mode: 1,000 idle and then 1,000 trickling connections from 127.0.0.2 while a
# player on 127.0.0.3 asks the time 300 times, each on a fresh connection. Prints the player's
# latency without and with each flood; exits 1 when the player was refused during a flood.
#
#   bench/timeserver-flood.sh
#   SERVER=artifacts/timeserver/splitfire-timeserver bench/timeserver-flood.sh
#   bench/timeserver-flood.sh --plant no-client-limit   # the server without its per-client cap: must fail
#
# Traffic goes to 127.0.0.0/8 only; the server it starts is stopped when it ends.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
port="${PORT:-5380}"
url="http://127.0.0.1:${port}"
extra=()
case "${1:-}" in
    "") ;;
    --plant) [ "${2:-}" = "no-client-limit" ] || { echo "timeserver-flood: no plant named ${2:-} (known: no-client-limit)" >&2; exit 2; }
             extra=(--max-connections-per-client 0);;
    *) echo "timeserver-flood: unknown option $1" >&2; exit 2;;
esac
out="${root}/artifacts/timeserver-flood"
mkdir -p "${out}"
ulimit -n 8192 2>/dev/null || true
dotnet build "${root}/bench/Splitfire.Bench/Splitfire.Bench.csproj" -c Release -v quiet -nologo >/dev/null
if [ -n "${SERVER:-}" ]; then
    "${SERVER}" --urls "${url}" "${extra[@]}" >"${out}/server.log" 2>&1 &
else
    dotnet build "${root}/src/Splitfire.TimeServer.Standalone/Splitfire.TimeServer.Standalone.csproj" -c Release -o "${out}/bin" -v quiet -nologo >/dev/null
    dotnet "${out}/bin/Splitfire.TimeServer.Standalone.dll" --urls "${url}" "${extra[@]}" >"${out}/server.log" 2>&1 &
fi
server=$!
trap 'kill -TERM "${server}" 2>/dev/null || true; wait "${server}" 2>/dev/null || true' EXIT
for i in $(seq 150); do
    if (exec 3<>"/dev/tcp/127.0.0.1/${port}") 2>/dev/null; then break; fi
    kill -0 "${server}" 2>/dev/null || { cat "${out}/server.log" >&2; exit 1; }
    [ "${i}" -eq 150 ] && { echo "timeserver-flood: the server is not listening on ${url}" >&2; exit 1; }
    sleep 0.1
done
echo "server: ${SERVER:-Release build} ${extra[*]}"
dotnet run --project "${root}/bench/Splitfire.Bench" -c Release --no-build -- timeserver-flood "${url}"
