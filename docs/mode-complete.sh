#!/usr/bin/env bash
# Wins the last level of Copy by its tips on a fresh data folder and takes the mode-complete card's picture.
# The drags are made from the level file itself, so the picture follows whatever the last level is.
#   docs/mode-complete.sh [DATA_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
data="${1:-$(mktemp -d)}"
folder=src/Bendgrid.Game/Content/LevelData/CopyMode
file="$(ls "$folder" | sort -V | tail -1)"
level="$(echo "$file" | tr -dc '0-9')"
script="$data/mode-complete.txt"
python3 - "$folder/$file" >"$script" <<'PY'
import json, sys
tips = json.load(open(sys.argv[1]))["tips"]
# a play point's canvas place: columns 192 apart from x 156, rows from y 804
at = lambda p: (156 + 192 * (p % 5), 804 + 192 * (p // 5))
print("+0 wait-state Playing")
print("200 move 540 1900")  # the board has settled
for i, (a, b, target) in enumerate(tips):
    (ax, ay), (bx, by), (tx, ty) = at(a), at(b), at(target)
    print(f"{'+40' if i else '+20'} drag {(ax + bx) // 2} {(ay + by) // 2} {tx} {ty} 12")
print("+0 wait-state Win")
print("+90 tap-text Continue")
print("+50 shot docs/mode-complete.png")
print("+1 tap-text Menu")
print("+0 wait-state Menu")
print("+1 quit")
PY
dotnet run --project src/Bendgrid.Desktop -- --fixed-step --ads none --level "Copy:$level" --script "$script" --data-dir "$data"
