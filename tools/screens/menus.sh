#!/usr/bin/env bash
# Renders every main-menu panel in English and Spanish, portrait and landscape, into docs/screens/menus/
# ({lang}_{Panel}_{WxH}.png), and the match in Spanish (docs/screens/match-es-portrait.png).
# Each shot runs the game with a fresh data folder holding a few results, so the statistics show figures.
# Needs Xvfb (xvfb-run) when no display is open, and xdotool: the window puts the pointer in its centre when it
# opens, so the pointer is kept in the far corner of a screen larger than any window, and no button shows hovered.
# Usage: tools/screens/menus.sh [OUT_DIR]
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
out="${1:-$root/docs/screens/menus}"
# MENU_PANELS="Level Stats" renders only those panels (and skips the match).
read -r -a panels <<<"${MENU_PANELS:-Main Level Online Stats Settings Skins Rules}"
languages=(en es)
sizes=(720x1280 1280x720)

if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 2000x2000x24" "$0" "$@"
fi


dotnet build "$root/src/Stackline.Game" -c Release -v quiet -nologo >/dev/null
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# A data folder with some results: 2 of 3 Easy matches won, 1 of 4 Hard, 1 of 5 Expert, 3 of 3 online.
fresh_data() {
    local dir="$work/data-$1"
    rm -rf "$dir"
    mkdir -p "$dir"
    cat >"$dir/stackline-data.json" <<'JSON'
{
  "EasyWins": { "type": "int", "value": 2 },
  "TotalEasyMatches": { "type": "int", "value": 3 },
  "HardWins": { "type": "int", "value": 1 },
  "TotalHardMatches": { "type": "int", "value": 4 },
  "ExpertWins": { "type": "int", "value": 1 },
  "TotalExpertMatches": { "type": "int", "value": 5 },
  "OnlineWins": { "type": "int", "value": 3 },
  "OnlineMatches": { "type": "int", "value": 3 }
}
JSON
    echo "$dir"
}

shot() {
    local file="$1" size="$2" language="$3"
    shift 3
    local data
    data="$(fresh_data "$(basename "$file" .png)")"
    dotnet run --project "$root/src/Stackline.Game" -c Release --no-build -- \
        --window "$size" --screenshot "$file" --frames 60 --data-dir "$data" --language "$language" "$@" \
        >"$work/log.txt" 2>&1 &
    local game=$!
    while kill -0 "$game" 2>/dev/null; do
        xdotool mousemove 1999 1999 2>/dev/null || true
        sleep 0.05
    done
    wait "$game" || { cat "$work/log.txt" >&2; exit 1; }
    echo "$file"
}

for language in "${languages[@]}"; do
    for size in "${sizes[@]}"; do
        for panel in "${panels[@]}"; do
            scene="MainScene"
            [[ "$panel" != Main ]] && scene="MainScene:$panel"
            shot "$out/${language}_${panel}_${size}.png" "$size" "$language" --scene "$scene"
        done
    done
done

[[ -n "${MENU_PANELS:-}" ]] || shot "$root/docs/screens/match-es-portrait.png" 720x1280 es --mode cpu --difficulty 0
