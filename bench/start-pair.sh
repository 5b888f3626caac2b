#!/usr/bin/env bash
# Pairs the published game's cold start with a bare Raylib-cs window's, under one Xvfb, and prints the ratios:
# time to the first frame (as each program reports it, from its process start) and peak resident memory.
#   bash bench/start-pair.sh [rounds]      (default 7 rounds; each round runs both, in turn)
# With BEFORE=path/to/Lintora.dll (another published build, e.g. of an older commit) each round runs that one too, so a
# change is shown as before and after ratios from the same run.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-7}
if [ -z "${START_PAIR_INNER:-}" ]; then
  # The game as a player gets it: published for this machine, compiled ahead of time.
  dotnet publish src/App/App.csproj -c Release -r linux-x64 --self-contained false -o out/start-pair/app -nologo -v q -clp:ErrorsOnly >/dev/null
  dotnet build bench/BareWindow/BareWindow.csproj -c Release -nologo -v q -clp:ErrorsOnly >/dev/null
  [ -z "${BEFORE:-}" ] || [ -f "$BEFORE" ] || { echo "BEFORE=$BEFORE is not a file" >&2; exit 2; }
  exec env START_PAIR_INNER=1 xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$rounds"
fi

game=out/start-pair/app/Lintora.dll
bare=bench/BareWindow/bin/Release/net10.0/BareWindow.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# A silent sound device, so the game opens its audio as on a player's machine without making noise.
mkdir -p "$work/home"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/home/.asoundrc"

# Runs a program once; prints "milliseconds-to-first-frame peak-KiB".
run() {
  local out="$work/out" mem="$work/mem"
  HOME="$work/home" /usr/bin/time -f "%M" -o "$mem" dotnet "$@" > "$out" 2>&1 || { cat "$out" >&2; return 1; }
  local ms
  ms=$(grep -o 'First frame after [0-9]*' "$out" | grep -o '[0-9]*$' | tail -n 1)
  [ -n "$ms" ] || { echo "no first-frame line from: $*" >&2; cat "$out" >&2; return 1; }
  echo "$ms $(tail -n 1 "$mem")"
}

# One warm-up pair so neither side pays for a cold disk cache.
run "$bare" >/dev/null
run "$game" --data-dir "$work/warm" --quit-after-first-frame >/dev/null
[ -z "${BEFORE:-}" ] || run "$BEFORE" --data-dir "$work/warm-before" --quit-after-first-frame >/dev/null

: > "$work/pairs"
for i in $(seq 1 "$rounds"); do
  read -r bt bm < <(run "$bare")
  # Every game start is a first start: a fresh data folder.
  read -r gt gm < <(run "$game" --data-dir "$work/data$i" --quit-after-first-frame)
  if [ -n "${BEFORE:-}" ]; then
    read -r ot om < <(run "$BEFORE" --data-dir "$work/before$i" --quit-after-first-frame)
    echo "$bt $bm $gt $gm $ot $om" >> "$work/pairs"
    printf 'round %d: bare %4d ms %4d MiB   game %4d ms %4d MiB   before %4d ms %4d MiB\n' "$i" "$bt" $((bm / 1024)) "$gt" $((gm / 1024)) "$ot" $((om / 1024))
  else
    echo "$bt $bm $gt $gm" >> "$work/pairs"
    printf 'round %d: bare %4d ms %4d MiB   game %4d ms %4d MiB\n' "$i" "$bt" $((bm / 1024)) "$gt" $((gm / 1024))
  fi
done

# Medians of each column, then the ratios.
python3 - "$work/pairs" <<'PY'
import statistics, sys
rows = [list(map(int, l.split())) for l in open(sys.argv[1]) if l.strip()]
medians = [statistics.median(c) for c in zip(*rows)]
bt, bm, gt, gm = medians[:4]
print(f"median: bare {bt:.0f} ms {bm/1024:.0f} MiB, game {gt:.0f} ms {gm/1024:.0f} MiB")
if len(medians) == 6:
    ot, om = medians[4:]
    print(f"median: before {ot:.0f} ms {om/1024:.0f} MiB")
    print(f"first frame before: {ot/bt:.2f}x the bare window's; peak memory before: {om/bm:.2f}x")
print(f"first frame: {gt/bt:.2f}x the bare window's; peak memory: {gm/bm:.2f}x")
PY
