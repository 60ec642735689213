#!/usr/bin/env bash
# bench/idle-cpu.sh [GAME_COMMAND...]
#
# CPU the game burns while it sits in the menu, in a window under its own Xvfb (software GL):
# core-seconds per second from /proc/PID/stat (user + system time of every thread), over 10 s
# focused, then 10 s with the focus moved to the root window. Goals: at most 1.5 focused and
# 0.3 unfocused. Exits non-zero when a goal is missed.
#
# GAME_COMMAND defaults to the Release build (dotnet build -c Release src/Splitfire.Desktop);
# give the published executable to measure that instead. Needs Xvfb and xdotool.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
if [ $# -eq 0 ]; then
    set -- "$root/src/Splitfire.Desktop/bin/Release/net10.0/splitfire"
fi
seconds="${IDLE_CPU_SECONDS:-10}"
focused_goal="${IDLE_CPU_FOCUSED_GOAL:-1.5}"
unfocused_goal="${IDLE_CPU_UNFOCUSED_GOAL:-0.3}"

work="$(mktemp -d)"
xvfb=""
game=""
cleanup() {
    [ -n "$game" ] && kill "$game" 2>/dev/null && wait "$game" 2>/dev/null
    [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null && wait "$xvfb" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT

# shellcheck source=bench/xvfb.sh
. "$(dirname "${BASH_SOURCE[0]}")/xvfb.sh"
start_xvfb "$work"

"$@" --data-dir "$work/data" --seed 1 >"$work/game.log" 2>&1 &
game=$!
window=""
for _ in $(seq 1 100); do
    window="$(xdotool search --pid "$game" --onlyvisible 2>/dev/null | head -1 || true)"
    [ -n "$window" ] && break
    sleep 0.1
done
[ -n "$window" ] || { echo "idle-cpu: the game opened no window" >&2; cat "$work/game.log" >&2; exit 1; }
sleep 3 # start-up work (sprites, sounds, the time server) is done by then

ticks() { awk '{ print $14 + $15 }' "/proc/$game/stat"; }
hz="$(getconf CLK_TCK)"
measure() {
    local before after
    before="$(ticks)"
    sleep "$seconds"
    after="$(ticks)"
    awk -v a="$before" -v b="$after" -v hz="$hz" -v s="$seconds" 'BEGIN { printf "%.3f", (b - a) / hz / s }'
}

xdotool windowfocus --sync "$window"
sleep 1
focused="$(measure)"
xdotool windowfocus --sync "$(xdotool search --maxdepth 0 --name '' | head -1 || echo 0)" 2>/dev/null \
    || xdotool windowfocus "$(xwininfo -root | awk '/Window id/ { print $4 }')"
sleep 1
unfocused="$(measure)"

echo "idle-cpu: $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg); $*"
echo "idle-cpu: menu, focused:   $focused core-seconds per second (goal <= $focused_goal)"
echo "idle-cpu: menu, unfocused: $unfocused core-seconds per second (goal <= $unfocused_goal)"
awk -v f="$focused" -v u="$unfocused" -v fg="$focused_goal" -v ug="$unfocused_goal" 'BEGIN { exit !(f <= fg && u <= ug) }' \
    || { echo "idle-cpu: goal missed" >&2; exit 1; }
