#!/usr/bin/env bash
# bench/release-goals.sh [ARCHIVE]
#
# The Linux download against its goals, beside the `dotnet build` binary in the same run:
#   first drawn frame (process start to the first frame on screen, Xvfb + software GL), median
#     of RUNS warm runs (one run first to warm the file cache): published <= 0.15 s
#   peak memory (max RSS) of 6,000 headless autoplay frames: published <= 50 MB
#   the archive, compressed: <= 15 MB
# ARCHIVE defaults to the newest artifacts/splitfire-*-linux-x64.tar.gz (tools/publish.sh
# linux-x64 makes it). Needs Xvfb and GNU time. Exits non-zero when a goal is missed.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
archive="${1:-$(ls -t "$root"/artifacts/splitfire-*-linux-x64.tar.gz 2>/dev/null | head -1)}"
[ -f "$archive" ] || { echo "release-goals: no archive; run SPLITFIRE_TIME_SERVER=local tools/publish.sh linux-x64 first" >&2; exit 2; }
runs="${RUNS:-7}"
built="$root/src/Splitfire.Desktop/bin/Release/net10.0/splitfire"
dotnet build "$root/src/Splitfire.Desktop" -c Release -v quiet -nologo >/dev/null

work="$(mktemp -d)"
xvfb=""
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null && wait "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
mkdir -p "$work/published"
tar -C "$work/published" -xzf "$archive" --strip-components=1
published="$work/published/splitfire"

# shellcheck source=bench/xvfb.sh
. "$(dirname "${BASH_SOURCE[0]}")/xvfb.sh"
start_xvfb "$work"

first_frame() { # EXE → median seconds over $runs warm runs
    local exe="$1" times=()
    "$exe" --frames 1 --verbose --data-dir "$work/ff-warm" >/dev/null 2>&1 || true
    for i in $(seq 1 "$runs"); do
        times+=("$("$exe" --frames 1 --verbose --data-dir "$work/ff-$i-$(basename "$(dirname "$exe")")" 2>&1 \
            | sed -n 's/^first frame drawn \([0-9.]*\) s.*/\1/p')")
    done
    printf '%s\n' "${times[@]}" | sort -n | awk '{ a[NR] = $1 } END { printf "%.3f (%.3f-%.3f)", a[int((NR + 1) / 2)], a[1], a[NR] }'
}
peak_mb() { # EXE → max resident set of a headless autoplay run, in MB
    local exe="$1"
    /usr/bin/time -f '%M' -o "$work/rss" "$exe" --headless --autoplay --frames 6000 --seed 3 --data-dir "$work/mem-$RANDOM" >/dev/null 2>&1
    awk '{ printf "%.1f", $1 / 1024 }' "$work/rss"
}

ff_pub="$(first_frame "$published")"
ff_built="$(first_frame "$built")"
mem_pub="$(peak_mb "$published")"
mem_built="$(peak_mb "$built")"
size_mb="$(du -k "$archive" | awk '{ printf "%.1f", $1 / 1024 }')"

echo "release-goals: $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg); $(basename "$archive")"
echo "release-goals: first drawn frame, median of $runs warm runs: published $ff_pub s, dotnet build $ff_built s (goal <= 0.15 s published)"
echo "release-goals: headless peak memory, 6,000 autoplay frames: published $mem_pub MB, dotnet build $mem_built MB (goal <= 50 MB published)"
echo "release-goals: archive $size_mb MB compressed (goal <= 15 MB)"
awk -v f="${ff_pub%% *}" -v m="$mem_pub" -v s="$size_mb" 'BEGIN { exit !(f <= 0.15 && m <= 50 && s <= 15) }' \
    || { echo "release-goals: goal missed" >&2; exit 1; }
