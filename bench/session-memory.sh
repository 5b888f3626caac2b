#!/usr/bin/env bash
# Pairs the resident memory of a whole played session with a bare Raylib-cs window's, under one Xvfb: the bare
# window's peak, then the game playing N levels by its bot, sampled every half second. Prints the game's resident
# memory after the last level and its peak, each as a ratio to the bare window's peak.
#   bash bench/session-memory.sh [levels] [bare-window-project]      (default 25 levels, bench/BareWindow)
# With BEFORE=path/to/Lintora.dll (another build, e.g. of an older commit) that build plays the same levels in the same
# run, beside the game under the same display, so a change is shown as before and after ratios. GAME=path/to/Lintora.dll
# plays that build instead of this tree's. The game is measured as a player gets it, published for this machine (as
# bench/start-pair.sh does), into out/session-memory/app, so the tree can be rebuilt while the levels play.
set -euo pipefail
cd "$(dirname "$0")/.."
levels=${1:-25}
bare_project=${2:-bench/BareWindow/BareWindow.csproj}
if [ -z "${SESSION_MEMORY_INNER:-}" ]; then
  [ -n "${GAME:-}" ] || dotnet publish src/App/App.csproj -c Release -r linux-x64 --self-contained false -o out/session-memory/app -nologo -v q -clp:ErrorsOnly >/dev/null
  dotnet build "$bare_project" -c Release -nologo -v q -clp:ErrorsOnly >/dev/null
  [ -z "${BEFORE:-}" ] || [ -f "$BEFORE" ] || { echo "BEFORE=$BEFORE is not a file" >&2; exit 2; }
  exec env SESSION_MEMORY_INNER=1 xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$levels" "$bare_project"
fi

bare_dir=$(dirname "$bare_project")/bin/Release/net10.0
bare=$(ls "$bare_dir"/*.dll | grep -v Raylib | head -n 1)
game=${GAME:-out/session-memory/app/Lintora.dll}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# A silent sound device, so the game opens its audio as on a player's machine without making noise.
mkdir -p "$work/home"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/home/.asoundrc"

HOME="$work/home" /usr/bin/time -f "%M" -o "$work/bare-peak" dotnet "$bare" > "$work/bare.log" 2>&1
bare_kib=$(tail -n 1 "$work/bare-peak")

# Plays the levels with one build; prints a line per level and ends with "RESULT last-KiB peak-KiB".
play() {
  local dll=$1 data=$2 log=$3
  HOME="$work/home" dotnet "$dll" --data-dir "$data" --assets "$PWD/assets" --autoplay "$levels" > "$log" 2>&1 &
  local pid=$! peak=0 last=0 levels_seen=0 rss seen
  while kill -0 "$pid" 2>/dev/null; do
    rss=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null || echo 0)
    [ -n "$rss" ] || rss=0
    # The last sample before the bot quits is the memory after the last level.
    seen=$(grep -c 'autoplay: level [0-9]* .* placed' "$log" 2>/dev/null || true)
    if [ "$rss" -gt 0 ]; then
      last=$rss
      [ "$rss" -gt "$peak" ] && peak=$rss
      if [ "${seen:-0}" != "$levels_seen" ]; then
        levels_seen=$seen
        printf 'level %2d: %4d MiB\n' "$seen" $((rss / 1024)) >&2
      fi
    fi
    sleep 0.5
  done
  wait "$pid" || { echo "the game exited with $?" >&2; tail -n 20 "$log" >&2; return 1; }
  echo "RESULT $last $peak"
}

play "$game" "$work/data" "$work/game.log" > "$work/game.result" &
game_pid=$!
if [ -n "${BEFORE:-}" ]; then
  play "$BEFORE" "$work/data-before" "$work/before.log" > "$work/before.result" 2>/dev/null &
  before_pid=$!
fi
# Prints one build's figures against the bare window's peak: "report LABEL RESULT-FILE".
report() {
  local _ last peak
  read -r _ last peak < "$2"
  python3 - "$1" "$bare_kib" "$last" "$peak" "$levels" <<'PY'
import sys
label = sys.argv[1]
bare, last, peak, levels = (int(a) for a in sys.argv[2:])
print(f"{label}bare window peak {bare/1024:.0f} MiB; game after {levels} levels {last/1024:.0f} MiB, game peak {peak/1024:.0f} MiB")
print(f"{label}after the last level: {last/bare:.2f}x the bare window's peak; game peak: {peak/bare:.2f}x")
PY
}

wait "$game_pid"
report "" "$work/game.result"
if [ -n "${BEFORE:-}" ]; then
  wait "$before_pid"
  report "before: " "$work/before.result"
fi
