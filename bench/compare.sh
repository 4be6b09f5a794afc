#!/usr/bin/env bash
# The game's window bench against the naive-lighting baseline, side by side in alternating rounds
# on one virtual screen, so both see the same load on the machine. Prints each round's fps and the
# ratios' spread.  Usage: bench/compare.sh [ROUNDS] [WxH] [GAME_DIR]
# GAME_DIR is a built game (default: this checkout's Release build), so an older build can be
# compared the same way.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
size=${2:-540x1163}
game=${3:-src/Hush/bin/Release/net10.0}
baseline=bench/Hush.NaiveBaseline/bin/Release/net10.0/Hush.NaiveBaseline
w=${size%x*}; h=${size#*x}
screen="-screen 0 $((w + 100))x$((h + 100))x24"
for r in $(seq 1 "$rounds"); do
  g=$(xvfb-run -a -s "$screen" "$game/Hush" --bench --size "$size" --data-dir "$(mktemp -d)" 2>/dev/null | tail -1)
  b=$(xvfb-run -a -s "$screen" "$baseline" --size "$size" --frames 600 | tail -1)
  python3 - "$g" "$b" <<'PY'
import json, sys
g, b = (json.loads(a) for a in sys.argv[1:3])
base = b["fps"]
print(json.dumps({"look_fps": g["look"]["fps"], "hide_fps": g["hide"]["fps"], "baseline_fps": base,
                  "look_ratio": round(g["look"]["fps"] / base, 3), "hide_ratio": round(g["hide"]["fps"] / base, 3)}))
PY
done
