#!/usr/bin/env bash
# ---------------------------------------------------------------------------------------------
# Window check of motion blur and ambient occlusion: records a few seconds of the first building
# (the camera pans, workers and the hero move), replays that recording at a fixed step with the
# effects on, with only ambient occlusion (the player's "No Motion Blur" setting), on the weakest
# graphics tier and with the passes forced off, and compares the last frames. Xvfb draws in software,
# which the game treats as a weaker machine (no passes), so the runs that want them pass --post-effects. The replay plays the
# same game frame for frame, so every difference is the passes' own. Expects the Release build.
# ---------------------------------------------------------------------------------------------
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(pwd)/${POSTFX_OUT:-artifacts/post-effects}"
rm -rf "$out"; mkdir -p "$out"
config="${SMOKE_CONFIG:-Release}"
[ -f "src/Desktop/bin/$config/net10.0/CornerOffice.dll" ] || dotnet build src/Desktop/Desktop.csproj -c "$config"
exe=(dotnet "src/Desktop/bin/$config/net10.0/CornerOffice.dll")
scene="BuildingScene Intro"

store() { mkdir -p "$out/$1/CornerOffice"; printf '{"int": {%s}}\n' "$2" > "$out/$1/CornerOffice/prefs.json"; }
store default ''
store noblur '"Settings_disableMotionBlur": 1'
store weak '"Settings_onlyHasWeakPC": 1'

run() { # name store extra-args...
  local name=$1 data=$2; shift 2
  XDG_DATA_HOME="$out/$data" timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
    "${exe[@]}" --scene "$scene" --seed 7 --frames 150 --replay "$out/input.rec" --screenshot "$out/$name.png" "$@" \
    >"$out/$name.log" 2>&1 || { echo "post-effects: FAIL: the $name run failed"; tail -n 30 "$out/$name.log"; exit 1; }
}
XDG_DATA_HOME="$out/default" timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
  "${exe[@]}" --scene "$scene" --seed 7 --frames 150 --record "$out/input.rec" --no-post-effects >"$out/record.log" 2>&1
run on default --post-effects
run off default --no-post-effects
run off-again default --no-post-effects
run occlusion noblur --post-effects
run weak weak --post-effects
run weak-off weak --no-post-effects
run software default

share() { "${exe[@]}" --compare-images "$out/$1.png" "$out/$2.png" | awk '{print $2}'; }
check() { # what a b op limit
  local s; s=$(share "$2" "$3")
  if awk -v s="$s" -v l="$5" -v op="$4" 'BEGIN { exit !((op == ">" && s > l) || (op == "<" && s < l)) }'; then
    echo "post-effects: ok: $1 ($2 vs $3 differ in $s of the pixels)"
  else
    echo "post-effects: FAIL: $1 ($2 vs $3 differ in $s of the pixels, wanted $4 $5)"; exit 1
  fi
}
check "the replay draws the same frame twice" off off-again "<" 0.0001
check "motion blur and ambient occlusion change the moving picture" on off ">" 0.01
check "ambient occlusion alone darkens creases" occlusion off ">" 0.005
check "motion blur smears what moves" on occlusion ">" 0.001
check "the weakest tier draws no post-processing" weak weak-off "<" 0.0001
check "a software rasteriser counts as a weaker machine" software off "<" 0.0001
echo "post-effects: OK ($out)"
