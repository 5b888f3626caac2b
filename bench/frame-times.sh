#!/usr/bin/env bash
# Frame times of the hall, the felting screen and the gallery in the window at 540x960 under Xvfb's software GL, drawn
# as fast as the machine allows (--uncapped), so a frame's time is its whole cost; prints fps and percentiles per screen.
#   bash bench/frame-times.sh [label] [game options...]   (e.g. "msaa --msaa"; the .tsv files stay in out/frame-times/<label>/)
set -euo pipefail
cd "$(dirname "$0")/.."
label=${1:-now}
shift || true
extra=("$@")
if [ -z "${FRAME_TIMES_INNER:-}" ]; then
  dotnet build src/App/App.csproj -c Release -nologo -v q -clp:ErrorsOnly >/dev/null
  exec env FRAME_TIMES_INNER=1 xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$label" "$@"
fi

game=src/App/bin/Release/net10.0/Lintora.dll
out=out/frame-times/$label
rm -rf "$out"; mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/home"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/home/.asoundrc"
play() { HOME="$work/home" dotnet "$game" --window 540x960 --developer --uncapped "${extra[@]}" "$@" > "$out/last.log" 2>&1; }

# The felting screen: a first start, the bot felts and assembles one figure (poking, then assembly).
play --data-dir "$work/data" --autoplay 1 --frame-times "$out/felting.tsv" || true
# The hall: a returning player starts there and stays, the carousel idle.
play --data-dir "$work/data" --frame-times "$out/hall.tsv" --quit-after 9 || true

# The gallery, opened by a person over the felting screen (developer key G) and left still.
HOME="$work/home" dotnet "$game" --window 540x960 --developer --uncapped "${extra[@]}" --data-dir "$work/data" --autoplay 1 \
  --frame-times "$out/gallery.tsv" --quit-after 16 > "$out/gallery.log" 2>&1 &
pid=$!
for _ in $(seq 1 100); do grep -q 'Scene 2 "MainGame"' "$out/gallery.log" 2>/dev/null && break; sleep 0.1; done
sleep 3
w=$(xdotool search --name '^Lintora$' | head -n 1)
xdotool keydown --window "$w" g; sleep 0.1; xdotool keyup --window "$w" g
date +%s.%N > "$work/g"
wait "$pid" || true

python3 - "$out" <<'PY'
import csv, sys
out = sys.argv[1]
def rows(name):
    with open(f"{out}/{name}.tsv") as f:
        return list(csv.DictReader(f, delimiter="\t"))
def report(title, frames):
    # The first second of a scene holds its loading frames; they are not the screen's steady cost.
    t = sorted(float(r["frame_ms"]) for r in frames)
    if not t: print(f"{title}: no frames"); return
    pick = lambda p: t[min(len(t) - 1, max(0, int(-(-p * len(t) // 1)) - 1))]
    over = sum(1 for x in t if x > 16.7) * 100 / len(t)
    print(f"{title:9} {len(t):5d} frames  {1000 * len(t) / sum(t):6.1f} fps  p50 {pick(.5):5.1f}  p90 {pick(.9):5.1f}  p99 {pick(.99):5.1f} ms  over 16.7 ms {over:4.1f}%")
def steady(frames, scene):
    mine = [r for r in frames if r["scene"] == scene]
    if not mine: return []
    start = float(mine[0]["seconds"]) + 1.0
    return [r for r in mine if float(r["seconds"]) >= start]
report("felting", steady(rows("felting"), "MainGame"))
report("hall", steady(rows("hall"), "RoomHall"))
g = [r for r in rows("gallery") if r["scene"] == "MainGame"]
# The gallery is open over the last stretch of the run (G was pressed three seconds into the felting scene).
end = float(g[-1]["seconds"]) if g else 0
report("gallery", [r for r in g if float(r["seconds"]) >= end - 8])
PY
