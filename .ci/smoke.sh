#!/usr/bin/env bash
# ---------------------------------------------------------------------------------------------
# Window smoke run: opens the real window under a virtual X server, draws the smoke scene (lit
# meshes, a sprite, a line, a trail, particles and text) for a few seconds, saves a screenshot and
# fails when the screenshot is missing or nearly one colour. Expects the Release build of .ci/run.
# ---------------------------------------------------------------------------------------------
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
if [ ${#need[@]} -gt 0 ]; then
  echo "smoke: installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq "${need[@]}" >/dev/null
fi

out="${SMOKE_OUT:-artifacts/smoke}"
mkdir -p "$out"
shot="$(pwd)/$out/smoke.png"
rm -f "$shot"

config="${SMOKE_CONFIG:-Release}"
if [ ! -f "src/Desktop/bin/$config/net10.0/CornerOffice.dll" ]; then
  dotnet build src/Desktop/Desktop.csproj -c "$config"
fi
exe=(dotnet "src/Desktop/bin/$config/net10.0/CornerOffice.dll")

# The game says so and exits non-zero when there is no display at all.
if env -u DISPLAY -u WAYLAND_DISPLAY "${exe[@]}" --scene SmokeTest --frames 1 >"$out/nodisplay.log" 2>&1; then
  echo "smoke: FAIL: started without a display"; exit 1
fi
grep -q -- "--headless" "$out/nodisplay.log" || { echo "smoke: FAIL: no clear message without a display"; cat "$out/nodisplay.log"; exit 1; }

# Headless run of the same scene.
"${exe[@]}" --headless --scene SmokeTest --frames 60

# About four seconds of frames at the frame cap, then the screenshot of the last frame.
timeout 180 xvfb-run -a -s "-screen 0 1280x720x24" \
  "${exe[@]}" --scene SmokeTest --frames 240 --fps 60 --no-vsync --screenshot "$shot" --frame-times 2>"$out/stderr.log" \
  || { echo "smoke: FAIL: the window run failed"; tail -n 40 "$out/stderr.log"; exit 1; }

"${exe[@]}" --check-image "$shot"
echo "smoke: OK ($shot)"
