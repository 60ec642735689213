#!/usr/bin/env bash
# bench/autoplay-speed.sh [--plant]
#
# The headless autoplay's speed goal, >= 500 x real time, on the builds that ship:
#   1. `autoplay-speed` of the benchmark project (levels 1-10 of five profiles, adverts on and off)
#      compiled ahead of time as the Linux download is, three fresh processes a profile: the median
#      cold first run and the median warm speed of every profile >= 500 x;
#   2. the Linux executable (`dotnet publish -r linux-x64 -p:SplitfireNativeAot=true`, as
#      tools/publish.sh builds it), `--headless --autoplay --seed 42 --frames 12000` (levels 1-10,
#      adverts on at their default latency), a fresh process and store each run, process start
#      included, the store on /dev/shm when there is one: the median of RUNS (default 5) >= 500 x for
#      the plain, the strong and the full cannon;
#   3. reported without a goal: the executable over 60,000 frames (about 900 s, to level 20-34).
# --plant: the `dotnet build` (JIT) programs in place of the ahead-of-time ones, as a download
# shipped without its compile would be; the goals must then be missed.
# Exits 1 when a goal is missed. Needs python3 (it writes the saved games).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
plant=false
[ "${1:-}" = "--plant" ] && plant=true
runs="${RUNS:-5}"
scratch="/dev/shm"
[ -d "$scratch" ] && [ -w "$scratch" ] || scratch="${TMPDIR:-/tmp}"
work="$(mktemp -d "$scratch/splitfire-speed.XXXXXX")"
trap 'rm -rf "$work"' EXIT

if $plant; then
  echo "autoplay-speed: PLANTED: the JIT builds stand in for the ahead-of-time ones"
  dotnet build "$root/bench/Splitfire.Bench" -c Release -v quiet -nologo >/dev/null
  dotnet build "$root/src/Splitfire.Desktop" -c Release -v quiet -nologo >/dev/null
  bench="$root/bench/Splitfire.Bench/bin/Release/net10.0/Splitfire.Bench"
  game="$root/src/Splitfire.Desktop/bin/Release/net10.0/splitfire"
else
  dotnet publish "$root/bench/Splitfire.Bench" -c Release -r linux-x64 -p:SplitfireNativeAot=true -o "$work/bench" -v quiet -nologo >/dev/null
  dotnet publish "$root/src/Splitfire.Desktop" -c Release -r linux-x64 -p:SplitfireNativeAot=true -o "$work/game" -v quiet -nologo >/dev/null
  bench="$work/bench/Splitfire.Bench"
  game="$work/game/splitfire"
fi

missed=0
echo "autoplay-speed: $(nproc) cores, load $(cut -d' ' -f1 /proc/loadavg)"

median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

# 1. The benchmark's five profiles, each in three fresh processes so that every first run is cold.
for profile in strong plain strong-ads plain-ads full-ads; do
  colds=(); warms=()
  for _ in 1 2 3; do
    out="$("$bench" autoplay-speed 4 "$profile")"
    colds+=("$(echo "$out" | grep '^autoplay run 1 ' | grep -o '[0-9]*x real' | grep -o '^[0-9]*')")
    warms+=("$(echo "$out" | grep '^autoplay warm median' | grep -o '[0-9]*x real' | grep -o '^[0-9]*')")
  done
  cold="$(median "${colds[@]}")"; warm="$(median "${warms[@]}")"
  verdict=ok
  if [ "$cold" -lt 500 ] || [ "$warm" -lt 500 ]; then verdict=MISSED; missed=1; fi
  echo "bench $profile: cold median ${cold}x (${colds[*]}), warm median ${warm}x (${warms[*]}): $verdict"
done

# 2 and 3. The executable, from a saved game that lets the bot clear the first ten levels.
store() { # store DIR PROFILE
  python3 - "$1" "$2" <<'EOF'
import os, sqlite3, sys
folder, profile = sys.argv[1], sys.argv[2]
os.makedirs(folder, exist_ok=True)
cannon = {"plain": (300.0, 0.3, 10.0), "strong": (1600.0, 0.12, 6.0), "full": (2500.0, 0.1, 20.0)}[profile]
db = sqlite3.connect(os.path.join(folder, "prefs.db"))
db.execute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL CHECK (kind IN ('int','float','text')), value)")
db.executemany("INSERT INTO prefs VALUES (?,?,?)", [
    ("isFirst", "int", 1), ("FireSpeed", "float", cannon[0]), ("FireRate", "float", cannon[1]),
    ("FirePower", "float", cannon[2]), ("CoinRate", "float", 20.0), ("LevelCounter", "int", 1), ("Score", "int", 200)])
db.commit()
EOF
}

speed() { # speed PROFILE FRAMES -> one run's speed, x real time
  local dir="$work/run-$1"
  rm -rf "$dir"
  store "$dir" "$1"
  local start end line
  start="$(date +%s.%N)"
  line="$("$game" --headless --autoplay --seed 42 --frames "$2" --data-dir "$dir" --verbose 2>&1 | grep -m1 '^headless: [0-9]* frames')"
  end="$(date +%s.%N)"
  python3 -c "import re,sys; t=float(re.search(r'frames, ([0-9.]+) s', sys.argv[1]).group(1)); print('%.0f' % (t / (float(sys.argv[3]) - float(sys.argv[2]))))" "$line" "$start" "$end"
  rm -rf "$dir"
}

for profile in plain strong full; do
  all=()
  for _ in $(seq "$runs"); do all+=("$(speed "$profile" 12000)"); done
  median="$(median "${all[@]}")"
  verdict=ok
  if [ "$median" -lt 500 ]; then verdict=MISSED; missed=1; fi
  echo "executable $profile, 12,000 frames: median ${median}x (${all[*]}): $verdict"
done
for profile in plain strong full; do
  echo "executable $profile, 60,000 frames (no goal): $(speed "$profile" 60000)x"
done

if [ "$missed" = 1 ]; then echo "autoplay-speed: a goal was missed"; exit 1; fi
echo "autoplay-speed: every goal met"
