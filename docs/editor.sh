#!/usr/bin/env bash
# Draws, rates, test plays, saves and copies a level in the editor (docs/editor.txt), then plays the copied code
# to a win on a fresh data folder (docs/editor-code.txt). Writes docs/editor-*.png.
#   docs/editor.sh [WORK_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
work="${1:-$(mktemp -d)}"
dotnet run --project src/Bendgrid.Desktop -- --fixed-step --ads none --today 2027-01-02 --script docs/editor.txt \
    --data-dir "$work/maker" --state "$work/maker.json"
code="$(python3 -c 'import json, sys; print(json.load(open(sys.argv[1]))["clipboard"])' "$work/maker.json")"
echo "copied: $code"
dotnet run --project src/Bendgrid.Desktop -- --fixed-step --ads none --today 2027-01-02 --play "$code" --script docs/editor-code.txt \
    --data-dir "$work/friend" --state "$work/friend.json"
python3 -c 'import json, sys; s = json.load(open(sys.argv[1])); assert s["state"] == "Win", s["state"]; print("the friend won the code")' "$work/friend.json"
