#!/usr/bin/env bash
# tools/publish-timeserver.sh
#
# Publishes the standalone time server for Linux containers: one Native AOT executable,
# artifacts/timeserver/splitfire-timeserver, beside which deploy/timeserver/ holds the
# Dockerfile (non-root, read-only root file system), the compose file (two replicas behind
# nginx) and the proxy's configuration. Build the image from the repository root:
#   docker build -f deploy/timeserver/Dockerfile -t splitfire-timeserver .
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version="$(bash tools/release-version.sh)"
out="$root/artifacts/timeserver"
work="$root/artifacts/work/timeserver"
rm -rf "$out" "$work"
mkdir -p "$out" "$work"
dotnet publish src/Splitfire.TimeServer.Standalone -c Release -r linux-x64 -p:TimeServerNativeAot=true -p:Version="$version" -o "$work" >"$work.log" 2>&1 \
    || { cat "$work.log" >&2; exit 1; }
install -m 755 "$work/Splitfire.TimeServer.Standalone" "$out/splitfire-timeserver"
echo "publish-timeserver: $out/splitfire-timeserver ($version, $(du -k "$out/splitfire-timeserver" | cut -f1) KiB)"
