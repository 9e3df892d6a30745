#!/usr/bin/env bash
# Quillby and Tux Paint side by side on this machine, in alternating rounds (the order flips every round), each
# program in a fresh virtual display of 1920x1080 and a fresh home:
#   first drawn frame cold (empty home and caches) and warm (the same home again): the root window is read
#     continuously (every few milliseconds) from before the start until its first pixel that is not black;
#   resident memory 10 s after the start, then CPU (user + system, all threads, % of one core) over 20 s untouched,
#   CPU over a fixed pattern of ten zig-zag strokes sent with xdotool, resident memory after 60 s of such strokes;
#   installed size (Debian's figures: Quillby's package as tools/package.sh builds it, tuxpaint and tuxpaint-data).
# Quillby runs from its package, unpacked.
# Prints every round's figures, then the medians and Quillby / Tux Paint ratios.
#   bench/peers.sh [rounds] [display] [first]   (default 5 rounds on display :291; needs Xvfb, xdotool and python3)
# With "first", only the first drawn frames, cold and warm, of both programs and of Quillby's default launch (its
# splash, "quillby-home" below) are measured, in a few seconds a round.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
display=${2:-:291}
only_first=$([ "${3:-}" = first ] && echo 1 || echo 0)
source tools/need-debian-packages.sh
need_debian_packages xvfb xdotool tuxpaint tuxpaint-data

work=$(mktemp -d)
xvfb=""
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT
# The game as its package installs it, unpacked here rather than installed.
bash tools/package.sh "$work/dist" >/dev/null
dpkg-deb -x "$work"/dist/quillby_*_amd64.deb "$work/package"
build="$work/package/opt/quillby"

# Starts a program (the rest of the arguments) and prints "PID MS": its pid and the milliseconds from its start
# to the first grab of the root window that is not all black.
cat >"$work/first-frame.py" <<'PY'
import ctypes, os, subprocess, sys, time
x = ctypes.cdll.LoadLibrary("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XOpenDisplay.argtypes = [ctypes.c_char_p]
x.XDefaultRootWindow.restype = ctypes.c_ulong
x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x.XGetImage.restype = ctypes.c_void_p
x.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
x.XDestroyImage.argtypes = [ctypes.c_void_p]
class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
                ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int),
                ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int),
                ("bytes_per_line", ctypes.c_int)]
d = x.XOpenDisplay(None)
root = x.XDefaultRootWindow(d)
w, h = 1920, 1080
black = None
def drawn():
    global black
    image = x.XGetImage(d, root, 0, 0, w, h, 0x00FFFFFF, 2)
    img = XImage.from_address(image)
    data = ctypes.string_at(img.data, img.bytes_per_line * img.height)
    x.XDestroyImage(image)
    if black is None: black = bytes(len(data))
    return data != black
start = time.monotonic()
child = subprocess.Popen(sys.argv[1:], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, start_new_session=True)
grabs = 0
while not drawn():
    grabs += 1
    if child.poll() is not None or time.monotonic() - start > 30:
        print(child.pid, -1, 0); sys.exit()
elapsed = time.monotonic() - start
print(child.pid, round(elapsed * 1000), round(elapsed * 1000 / max(grabs, 1), 1))
PY

cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
rss_mib() { awk '/^VmRSS/ {printf "%.0f", $2 / 1024}' "/proc/$1/status"; }
hz=$(getconf CLK_TCK)

# Ten zig-zag strokes across the middle of the screen, each a press, 20 moves 16 ms apart and a release.
strokes() {
  for i in 0 1 2 3 4 5 6 7 8 9; do
    local y=$((300 + 45 * i)) args=(mousemove 650 "$((300 + 45 * i))" mousedown 1 sleep 0.05)
    for j in $(seq 1 20); do args+=(mousemove $((650 + 30 * j)) $((y + (j % 2) * 70)) sleep 0.016); done
    DISPLAY=$display xdotool "${args[@]}" mouseup 1 sleep 0.1
  done
}

start_display() {
  Xvfb "$display" -screen 0 1920x1080x24 -br -nolisten tcp >/dev/null 2>&1 & xvfb=$!
  for _ in $(seq 100); do DISPLAY=$display xdotool getmouselocation >/dev/null 2>&1 && return; sleep 0.05; done
  echo "Xvfb $display did not start" >&2; exit 1
}
stop_display() { kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null || true; xvfb=""; }

stop() {
  kill "$1" 2>/dev/null || true
  for _ in $(seq 40); do kill -0 "$1" 2>/dev/null || return 0; sleep 0.1; done
  kill -9 "$1" 2>/dev/null || true
}

command_of() {
  case $1 in
    quillby) echo "$build/Quillby --scene Paint --picture kitten --window 1920x1080" ;;
    quillby-home) echo "$build/Quillby --window 1920x1080" ;;
    tuxpaint) echo "tuxpaint --windowed --1920x1080 --nolockfile --nosound --noprint" ;;
  esac
}

launch() { # program home -> "PID MS MS-PER-GRAB"
  local home=$2
  HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_STATE_HOME="$home/state" XDG_DATA_HOME="$home/data" \
    XDG_CACHE_HOME="$home/cache" DISPLAY=$display python3 "$work/first-frame.py" $(command_of "$1")
}

measure() { # program -> "cold warm rss10 idle strokes rss60 grab"
  local home="$work/home-$1"
  rm -rf "$home"; mkdir -p "$home"
  start_display
  local started; started=$(date +%s.%N)
  read -r pid cold grab < <(launch "$1" "$home")
  if [ "$only_first" = 1 ]; then
    stop "$pid"; stop_display
    start_display
    read -r pid warm _ < <(launch "$1" "$home")
    stop "$pid"; stop_display
    echo "$cold $warm - - - - $grab"
    return
  fi
  sleep "$(echo "10 - ($(date +%s.%N) - $started)" | bc)"
  local rss10; rss10=$(rss_mib "$pid")
  local a; a=$(cpu_ticks "$pid"); local t0; t0=$(date +%s.%N)
  sleep 20
  local idle; idle=$(echo "scale=1; 100 * ($(cpu_ticks "$pid") - $a) / $hz / ($(date +%s.%N) - $t0)" | bc)
  a=$(cpu_ticks "$pid"); t0=$(date +%s.%N)
  local until=$(( $(date +%s) + 60 ))
  strokes
  local drawing; drawing=$(echo "scale=1; 100 * ($(cpu_ticks "$pid") - $a) / $hz / ($(date +%s.%N) - $t0)" | bc)
  while [ "$(date +%s)" -lt "$until" ]; do strokes; done
  local rss60; rss60=$(rss_mib "$pid")
  stop "$pid"; stop_display
  start_display
  read -r pid warm _ < <(launch "$1" "$home")
  stop "$pid"; stop_display
  echo "$cold $warm $rss10 $idle $drawing $rss60 $grab"
}

median() { sort -g | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)"
printf '%-9s %5s %9s %9s %9s %8s %10s %9s %7s\n' program round "cold ms" "warm ms" "rss10 MiB" "idle %" "strokes %" "rss60 MiB" "ms/grab"
for round in $(seq "$rounds"); do
  if [ $((round % 2)) = 1 ]; then order="quillby tuxpaint"; else order="tuxpaint quillby"; fi
  [ "$only_first" = 1 ] && order="$order quillby-home"
  for program in $order; do
    read -r cold warm rss10 idle drawing rss60 grab < <(measure "$program")
    printf '%-9s %5s %9s %9s %9s %8s %10s %9s %7s\n' "$program" "$round" "$cold" "$warm" "$rss10" "$idle" "$drawing" "$rss60" "$grab"
    echo "$program $cold $warm $rss10 $idle $drawing $rss60" >>"$work/figures"
  done
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"

quillby_mib=$(( $(dpkg-deb -f "$work"/dist/quillby_*_amd64.deb Installed-Size) / 1024 ))
tuxpaint_mib=$(( ($(dpkg-query -W -f '${Installed-Size}+' tuxpaint tuxpaint-data | sed 's/+$//')) / 1024 ))
echo
printf '%-34s %9s %9s %7s\n' "median of $rounds rounds" Quillby "Tux Paint" ratio
# Each figure: its label, Quillby's launch it is read from, and its column in the figures.
figures=("first drawn frame cold (ms)|quillby|2" "first drawn frame warm (ms)|quillby|3" "resident memory at 10 s (MiB)|quillby|4"
         "CPU untouched for 20 s (%)|quillby|5" "CPU over ten strokes (%)|quillby|6" "resident after 60 s drawing (MiB)|quillby|7")
[ "$only_first" = 1 ] && figures=("${figures[@]:0:2}" "default launch, first frame cold|quillby-home|2" "default launch, first frame warm|quillby-home|3")
for entry in "${figures[@]}"; do
  IFS='|' read -r figure program column <<<"$entry"
  q=$(awk -v c="$column" -v p="$program" '$1 == p {print $c}' "$work/figures" | median)
  t=$(awk -v c="$column" '$1 == "tuxpaint" {print $c}' "$work/figures" | median)
  printf '%-34s %9s %9s %7s\n' "$figure" "$q" "$t" "$(echo "scale=2; $q / $t" | bc 2>/dev/null || echo -)"
done
printf '%-34s %9s %9s %7s\n' "installed size (MiB)" "$quillby_mib" "$tuxpaint_mib" "$(echo "scale=2; $quillby_mib / $tuxpaint_mib" | bc)"
