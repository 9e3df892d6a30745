#!/usr/bin/env bash
# Runs every test: headless engine and game tests, and the GPU tests in a virtual X display.
# Installs the Debian packages the tests need when they are missing (as root, or through sudo).
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 libfontconfig1 poppler-utils xdotool tuxpaint-data)
missing=()
for p in "${packages[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if [ ${#missing[@]} -gt 0 ]; then
  sudo=""; [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
fi

# The test results, with the frames that failed GPU comparisons saved under frames/, are kept only when a test fails.
results=$(mktemp -d)
keep=0
trap '[ "$keep" -eq 1 ] || rm -rf "$results"' EXIT
status=0
QUILLBY_REQUIRE_DISPLAY=1 QUILLBY_TEST_RESULTS="$results" xvfb-run -a -s "-screen 0 1920x1080x24" \
  dotnet test Quillby.slnx --logger "trx" --results-directory "$results" || status=$?

sum() { grep -ho "$1=\"[0-9]*\"" "$results"/*.trx 2>/dev/null | grep -o '[0-9]*' | awk '{s+=$1} END {print s+0}'; }
passed=$(sum passed); failed=$(sum failed); skipped=$(sum notExecuted)
if [ "$((passed + failed + skipped))" -eq 0 ]; then echo "no test results were written"; exit 1; fi
if [ "$failed" -ne 0 ] || [ "$status" -ne 0 ]; then keep=1; echo "Test results and failed frames are kept in $results"; fi
line="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && line="$line, $skipped skipped"
# A project that does not build writes no results, so its tests are missing from the counts, not failed.
[ "$status" -ne 0 ] && [ "$failed" -eq 0 ] && line="$line; the run failed (exit $status): a project did not build or a test host crashed"
echo "$line"
[ "$failed" -eq 0 ] && [ "$status" -eq 0 ]
