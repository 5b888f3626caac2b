#!/usr/bin/env bash
# Pairs the resident memory of a whole played session with a bare Raylib-cs window's, under one Xvfb: the bare
# window's peak, then the game playing N levels by its bot, sampled every half second. Prints the game's resident
# memory after the last level and its peak, each as a ratio to the bare window's peak.
#   bash bench/session-memory.sh [levels] [bare-window-project]      (default 25 levels, bench/BareWindow)
set -euo pipefail
cd "$(dirname "$0")/.."
levels=${1:-25}
bare_project=${2:-bench/BareWindow/BareWindow.csproj}
if [ -z "${SESSION_MEMORY_INNER:-}" ]; then
  dotnet build src/App/App.csproj -c Release -nologo -v q -clp:ErrorsOnly >/dev/null
  dotnet build "$bare_project" -c Release -nologo -v q -clp:ErrorsOnly >/dev/null
  exec env SESSION_MEMORY_INNER=1 xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$levels" "$bare_project"
fi

bare_dir=$(dirname "$bare_project")/bin/Release/net10.0
bare=$(ls "$bare_dir"/*.dll | grep -v Raylib | head -n 1)
game=src/App/bin/Release/net10.0/Lintora.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# A silent sound device, so the game opens its audio as on a player's machine without making noise.
mkdir -p "$work/home"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/home/.asoundrc"

HOME="$work/home" /usr/bin/time -f "%M" -o "$work/bare-peak" dotnet "$bare" > "$work/bare.log" 2>&1
bare_kib=$(tail -n 1 "$work/bare-peak")

HOME="$work/home" dotnet "$game" --data-dir "$work/data" --autoplay "$levels" > "$work/game.log" 2>&1 &
pid=$!
peak=0
last=0
levels_seen=0
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null || echo 0)
  [ -n "$rss" ] || rss=0
  # The last sample before the bot quits is the memory after the last level.
  seen=$(grep -c 'autoplay: level [0-9]* .* placed' "$work/game.log" 2>/dev/null || true)
  if [ "$rss" -gt 0 ]; then
    last=$rss
    [ "$rss" -gt "$peak" ] && peak=$rss
    if [ "${seen:-0}" != "$levels_seen" ]; then
      levels_seen=$seen
      printf 'level %2d: %4d MiB\n' "$seen" $((rss / 1024))
    fi
  fi
  sleep 0.5
done
wait "$pid" || { echo "the game exited with $?"; tail -n 20 "$work/game.log"; exit 1; }
python3 - "$bare_kib" "$last" "$peak" "$levels" <<'PY'
import sys
bare, last, peak, levels = (int(a) for a in sys.argv[1:])
print(f"bare window peak {bare/1024:.0f} MiB; game after {levels} levels {last/1024:.0f} MiB, game peak {peak/1024:.0f} MiB")
print(f"after the last level: {last/bare:.2f}x the bare window's peak; game peak: {peak/bare:.2f}x")
PY
