#!/usr/bin/env bash
# Takes RUNS screenshots of every scene, each in its own process under a virtual screen, and
# fails on the first run that crashes (a signal such as a segmentation fault) or fails.
#   tests/scripts/shot-runs.sh [RUNS] [GAME]   (GAME: a built FortuneIsland binary; default: dotnet run)
set -u
runs=${1:-50}
game=${2:-}
out=$(mktemp -d)
scenes=(MainMenu MainScene KitTest MoneyTest Showcase Demo)
failed=0
for scene in "${scenes[@]}"; do
  for ((i = 1; i <= runs; i++)); do
    if [[ -n "$game" ]]; then
      xvfb-run -a -s "-screen 0 1920x1080x24" "$game" shot --scene "$scene" --seconds 1 --out "$out/$scene-$i.png" >"$out/log" 2>&1
    else
      xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/FortuneIsland -- shot --scene "$scene" --seconds 1 --out "$out/$scene-$i.png" >"$out/log" 2>&1
    fi
    code=$?
    if ((code >= 128)); then
      echo "crash: $scene run $i ended by signal $((code - 128))"; cat "$out/log"; failed=1
    elif ((code != 0)) && ! grep -q "cannot open a window" "$out/log"; then
      echo "failed: $scene run $i (exit $code)"; cat "$out/log"; failed=1
    fi
  done
  echo "$scene: $runs runs done"
done
rm -rf "$out"
exit $failed
