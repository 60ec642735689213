#!/usr/bin/env bash
# bench/lean.sh [--plant] [ARCHIVE]
#
# The Linux download against a bare Raylib-cs 7.0.2 program that only opens the same 540x960
# window (bench/BareWindow), both compiled ahead of time, measured from outside in one batch on
# Xvfb with the software renderer, the two alternated run by run (RUNS each, default 7, medians):
#   resident memory of the menu: VmRSS from /proc, SETTLE seconds (default 4) after the start,
#     the window left alone; goal <= 1.4 x the bare window's
#   first frame, as whole processes: `--frames 1` from start to exit (the game draws its menu
#     and leaves); goal <= 1.3 x the bare window's
# For scale it also measures the same window drawing a rectangle and a line of text each frame
# (bare-window --draw), not judged: a software renderer pays for its first shader and its
# rasteriser only once something is drawn (about 13 MB and 10 ms on Mesa's llvmpipe).
# It also prints where the game's memory goes (the largest mappings of the last run) and which
# form the archive is: the goals are judged on the release form, the one players download
# (SPLITFIRE_TIME_SERVER=https://... tools/publish.sh linux-x64: it names its time server); a
# test build (SPLITFIRE_TIME_SERVER=local, as CI makes) also hosts a time server in the game,
# 20-28 MB more. --plant measures the `dotnet build` binary (JIT) in place of the download,
# which must miss. Exits 1 when a goal is missed.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
plant=false
[ "${1:-}" = "--plant" ] && { plant=true; shift; }
archive="${1:-$(ls -t "$root"/artifacts/splitfire-*-linux-x64.tar.gz 2>/dev/null | head -1)}"
[ -f "$archive" ] || { echo "lean: no archive; run SPLITFIRE_TIME_SERVER=https://time.example.com tools/publish.sh linux-x64 first" >&2; exit 2; }
runs="${RUNS:-7}"
settle="${SETTLE:-4}"
# The goals; other values only to check the gate itself (that it passes a build within them).
rss_goal="${RSS_GOAL:-1.4}"
first_goal="${FIRST_GOAL:-1.3}"

work="$(mktemp -d)"
xvfb=""
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null && wait "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

dotnet publish "$root/bench/BareWindow" -c Release -r linux-x64 -o "$work/bare" -v quiet -nologo >"$work/bare.log" 2>&1 \
    || { cat "$work/bare.log" >&2; exit 2; }
bare="$work/bare/bare-window"
if [ "$plant" = true ]; then
    dotnet build "$root/src/Splitfire.Desktop" -c Release -v quiet -nologo >/dev/null
    game="$root/src/Splitfire.Desktop/bin/Release/net10.0/splitfire"
    echo "lean: --plant: the dotnet build binary stands in for the download"
else
    mkdir -p "$work/game"
    tar -C "$work/game" -xzf "$archive" --strip-components=1
    game="$work/game/splitfire"
fi

# shellcheck source=bench/xvfb.sh
. "$(dirname "${BASH_SOURCE[0]}")/xvfb.sh"
start_xvfb "$work"

n=0
game_args() { n=$((n + 1)); echo "--data-dir $work/data-$n"; } # a fresh saved game each run

rss_kb() { # COMMAND... → VmRSS in kB after $settle s, the process then stopped
    "$@" >/dev/null 2>&1 &
    local pid=$!
    sleep "$settle"
    local kb
    kb="$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status")"
    if [ -n "${SMAPS:-}" ]; then cp "/proc/$pid/smaps" "$SMAPS" 2>/dev/null || true; fi
    kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null || true
    echo "$kb"
}
whole_s() { # COMMAND... → seconds from start to exit
    local t0 t1
    t0=$(date +%s%N)
    "$@" >/dev/null 2>&1 || true
    t1=$(date +%s%N)
    awk -v a="$t0" -v b="$t1" 'BEGIN { printf "%.4f", (b - a) / 1e9 }'
}
median() { sort -n | awk '{ a[NR] = $1 } END { m = (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2; printf "%s (%s-%s)", m, a[1], a[NR] }'; }

# Warm the file cache, then alternate the two.
"$bare" --frames 1 >/dev/null 2>&1 || true
"$game" --frames 1 $(game_args) >/dev/null 2>&1 || true
: >"$work/rss-bare"; : >"$work/rss-game"; : >"$work/ff-bare"; : >"$work/ff-game"; : >"$work/rss-drawn"; : >"$work/ff-drawn"
for i in $(seq 1 "$runs"); do
    rss_kb "$bare" >>"$work/rss-bare"
    SMAPS="$work/smaps-game" rss_kb "$game" $(game_args) >>"$work/rss-game"
    whole_s "$bare" --frames 1 >>"$work/ff-bare"; echo >>"$work/ff-bare"
    whole_s "$game" --frames 1 $(game_args) >>"$work/ff-game"; echo >>"$work/ff-game"
    rss_kb "$bare" --draw >>"$work/rss-drawn"
    whole_s "$bare" --draw --frames 1 >>"$work/ff-drawn"; echo >>"$work/ff-drawn"
done

rss_bare="$(awk '{ printf "%.1f\n", $1 / 1024 }' "$work/rss-bare" | median)"
rss_game="$(awk '{ printf "%.1f\n", $1 / 1024 }' "$work/rss-game" | median)"
ff_bare="$(grep . "$work/ff-bare" | median)"
ff_game="$(grep . "$work/ff-game" | median)"
rss_drawn="$(awk '{ printf "%.1f\n", $1 / 1024 }' "$work/rss-drawn" | median)"
ff_drawn="$(grep . "$work/ff-drawn" | median)"
rss_ratio="$(awk -v g="${rss_game%% *}" -v b="${rss_bare%% *}" 'BEGIN { printf "%.2f", g / b }')"
ff_ratio="$(awk -v g="${ff_game%% *}" -v b="${ff_bare%% *}" 'BEGIN { printf "%.2f", g / b }')"

# A test build's game hosts its own time server, and its log says so.
if grep -rqs "runs inside the game" "$work"/data-*/logs; then form="a test build (a time server inside the game)"; else form="the release form (a named time server)"; fi
# The release form leaves the in-game web server out of its executable (a feature switch).
web="$(LC_ALL=C grep -c -a "Microsoft.AspNetCore.Server.Kestrel" "$game" || true)"
echo "lean: $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg); $( [ "$plant" = true ] && echo "dotnet build binary" || basename "$archive"), $form, $runs runs each, alternated"
[ "$plant" = true ] || echo "lean: the executable $(du -k "$game" | cut -f1) KiB, $( [ "${web:-0}" -gt 0 ] && echo "with" || echo "without") the in-game web server"
echo "lean: resident memory of the menu after $settle s: game $rss_game MB, bare window $rss_bare MB: ${rss_ratio}x (goal <= ${rss_goal}x)"
echo "lean: first frame as whole processes (--frames 1, start to exit): game $ff_game s, bare window $ff_bare s: ${ff_ratio}x (goal <= ${first_goal}x)"
# For scale, not judged: the same window drawing a rectangle and a line of text (--draw).
echo "lean: the bare window drawing a rectangle and text (--draw), not judged: $rss_drawn MB, $ff_drawn s; the game against it: $(awk -v g="${rss_game%% *}" -v b="${rss_drawn%% *}" 'BEGIN { printf "%.2f", g / b }')x memory, $(awk -v g="${ff_game%% *}" -v b="${ff_drawn%% *}" 'BEGIN { printf "%.2f", g / b }')x first frame"
# Where the game's memory lies (the last run): the biggest mappings by resident size.
if [ -s "$work/smaps-game" ]; then
    echo "lean: the game's largest resident mappings (last run, MB):"
    awk '/^[0-9a-f]+-[0-9a-f]+ / { name = ($6 == "" ? "[anonymous]" : $6) } /^Rss:/ { rss[name] += $2 } END { for (n in rss) if (rss[n] >= 1024) printf "  %7.1f  %s\n", rss[n] / 1024, n }' "$work/smaps-game" | sort -rn | head -12
fi
awk -v r="$rss_ratio" -v f="$ff_ratio" -v rg="$rss_goal" -v fg="$first_goal" 'BEGIN { exit !(r <= rg && f <= fg) }' || { echo "lean: goal missed" >&2; exit 1; }
