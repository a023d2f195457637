#!/usr/bin/env bash
# The README's pictures of the settings (docs/settings.txt) and of the game in German and in Serbian
# (docs/languages.txt), each from a fresh data folder; run from anywhere: docs/settings-shots.sh
set -euo pipefail
cd "$(dirname "$0")/.."
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
run() { dotnet run --project src/Bendgrid.Desktop -- --fixed-step --ads none --today 2026-12-24 "$@"; }
mkdir -p "$work/settings"
run --data-dir "$work/settings" --script docs/settings.txt
for lang in Deutsch Srpski; do
    tag="$(echo "$lang" | tr '[:upper:]' '[:lower:]')"
    mkdir -p "$work/$tag"
    # no hints left, so the hint button opens the shop
    printf '%s' '{"strings":{"Data":"{\"normalLevelMax\":1,\"copyLevelMax\":1,\"doubleLevelMax\":1,\"hintCount\":0,\"coinCount\":0}"},"ints":{"First":1}}' >"$work/$tag/preferences.json"
    sed "s#docs/LANG-#docs/$tag-#" docs/languages.txt >"$work/$tag/script.txt"
    run --data-dir "$work/$tag" --language "$lang" --script "$work/$tag/script.txt"
done
