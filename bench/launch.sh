#!/usr/bin/env bash
# Launch to the first painted frame of the Paint scene opened directly, with an empty and then a filled cache, in a
# build published as the package ships it (self-contained, compiled ahead).
# The first frame is saved as a screenshot; its file's time less the start time is the figure (PNG writing included).
#   bench/launch.sh [runs]   (needs a display: run under xvfb-run or with DISPLAY set)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet publish src/Quillby/Quillby.csproj -c Release -r linux-x64 --self-contained -o "${QUILLBY_BUILD:-bin/launch}" -v quiet -nologo >/dev/null
exe="${QUILLBY_BUILD:-bin/launch}/Quillby"
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT

launch() {
  local shot="$home/first-frame.png"
  rm -f "$shot"
  local start; start=$(date +%s.%N)
  XDG_CONFIG_HOME="$home/config" XDG_STATE_HOME="$home/state" XDG_DATA_HOME="$home/data" XDG_CACHE_HOME="$home/cache" \
    "$exe" --scene Paint --screenshot "$shot" --after 0 >/dev/null 2>&1
  echo "$(stat -c %.9Y "$shot") - $start" | bc
}

median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

cold=(); warm=()
for _ in $(seq "$runs"); do
  rm -rf "$home/cache"
  cold+=("$(launch)")
  warm+=("$(launch)")
done
printf 'Launch to first frame, empty cache: median %.2f s (%s)\n' "$(printf '%s\n' "${cold[@]}" | median)" "${cold[*]}"
printf 'Launch to first frame, filled cache: median %.2f s (%s)\n' "$(printf '%s\n' "${warm[@]}" | median)" "${warm[*]}"
