#!/usr/bin/env bash
# tools/release-version.sh
#
# Prints the version a published build carries: the release tag on this commit (v1.2.3 gives
# 1.2.3), else the Version property of Directory.Build.props.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
version="$(git describe --tags --exact-match --match 'v[0-9]*' 2>/dev/null | sed 's/^v//' || true)"
[ -n "$version" ] || version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)"
echo "$version"
