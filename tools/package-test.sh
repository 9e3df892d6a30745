#!/usr/bin/env bash
# Builds the package, installs it on this machine with its dependencies, validates the installed menu entry and
# metainfo, starts the installed game in a virtual display, and removes the package again (also one that was
# installed before). Prints one line naming what failed, or the sizes when all is well.
set -euo pipefail
cd "$(dirname "$0")/.."
source tools/need-debian-packages.sh
need_debian_packages desktop-file-utils appstream xvfb xauth x11-utils

work=$(mktemp -d)
trap 'rm -rf "$work"; dpkg -s quillby >/dev/null 2>&1 && $(as_root) dpkg -r quillby >/dev/null 2>&1' EXIT
fail() { echo "package check failed: $*" >&2; exit 1; }
# Width and height from a PNG's header.
png_size() { od -An -tu4 --endian=big -j16 -N8 "$1" | awk '{print $1 "x" $2}'; }

bash tools/package.sh "$work/dist" >/dev/null || fail "tools/package.sh could not build the package"
deb=$(echo "$work"/dist/quillby_*_amd64.deb)
version=$(dpkg-deb -f "$deb" Version)

DEBIAN_FRONTEND=noninteractive $(as_root) apt-get install -y -qq "$deb" >/dev/null 2>"$work/install.log" \
  || fail "the package did not install: $(tail -n 3 "$work/install.log")"
[ "$(readlink -f "$(command -v quillby)")" = /opt/quillby/quillby ] || fail "quillby on the PATH is not the installed game"
[ "$(quillby --version)" = "$version" ] || fail "quillby --version says \"$(quillby --version)\", the package $version"

desktop=$(dpkg -L quillby | grep '^/usr/share/applications/.*\.desktop$') || fail "the package has no menu entry"
metainfo=$(dpkg -L quillby | grep '^/usr/share/metainfo/.*\.metainfo\.xml$') || fail "the package has no metainfo"
desktop-file-validate "$desktop" >"$work/desktop.log" || fail "desktop-file-validate rejects $desktop: $(grep -v ": hint: " "$work/desktop.log")"
appstreamcli validate --no-net "$metainfo" >"$work/appstream.log" || fail "appstreamcli rejects $metainfo: $(cat "$work/appstream.log")"
grep -q "^Icon=quillby$" "$desktop" || fail "$desktop does not name the quillby icon"
[ -f /usr/share/icons/hicolor/scalable/apps/quillby.svg ] || fail "the scalable icon is missing"
for size in 48 128 256 512; do
  png=/usr/share/icons/hicolor/${size}x$size/apps/quillby.png
  [ -f "$png" ] && [ "$(png_size "$png")" = "${size}x$size" ] || fail "$png is missing or not $size px"
done

# The installed game in a virtual display, with a home of its own: its window's title and icon, a saved frame
# of the paint scene, a log without errors, and no runtime diagnostics socket or debug pipe in its temporary folder.
home="$work/home"
# A display that goes away under the game (another server's cleanup on a shared machine) is retried on a new one;
# every other failure counts at once.
for attempt in 1 2 3; do
rm -rf "$home" "$work/title" "$work/icon" "$work/diagnostics"
mkdir -p "$home/tmp"
HOME="$home" XDG_CONFIG_HOME="$home/config" XDG_STATE_HOME="$home/state" XDG_DATA_HOME="$home/data" \
  XDG_CACHE_HOME="$home/cache" xvfb-run -a -e "$work/xvfb.log" -s "-screen 0 1920x1080x24" bash -c '
    TMPDIR="$1/home/tmp" timeout 60 quillby --scene Paint --screenshot "$1/shot.png" --after 3 >"$1/game.log" 2>&1 & game=$!
    # The icon is set just after the window opens: look until both are there or the game has closed.
    while kill -0 $game 2>/dev/null; do
      xprop -name Quillby WM_NAME >"$1/window" 2>/dev/null && cp "$1/window" "$1/title"
      xprop -name Quillby -f _NET_WM_ICON 32c _NET_WM_ICON >"$1/window" 2>/dev/null && head -c 40 "$1/window" >"$1/icon"
      ls "$1/home/tmp" | grep -qs "^dotnet-diagnostic-\|^clr-debug-pipe-" && : >"$1/diagnostics"
      grep -qs ", " "$1/icon" && break
      sleep 0.1
    done
    wait $game' _ "$work" && break
  grep -qs "The display .* cannot be reached" "$work/game.log" && [ $attempt -lt 3 ] && continue
  fail "the installed game ended with an error: $(tail -n 3 "$work/game.log") (the virtual display said: $(tail -n 3 "$work/xvfb.log"))"
done
grep -qsx 'WM_NAME(STRING) = "Quillby"' "$work/title" || fail "the window is not titled \"Quillby\""
grep -qs "= 256, 256," "$work/icon" || fail "the window has no 256 px icon"
# A first launch opens the largest 16:9 window that the 1920x1080 screen holds, clear of the desktop's panels.
[ -f "$work/shot.png" ] && [ "$(png_size "$work/shot.png")" = 1742x979 ] || fail "the game saved no frame of its first-launch 1742x979 window"
[ -f "$home/state/quillby/quillby.log" ] || fail "the installed game wrote no log"
[ ! -e "$work/diagnostics" ] || fail "the installed game opened the runtime's diagnostics socket or debug pipes in its temporary folder"
errors=$(awk '$3 == "Error" || $3 == "Exception"' "$home/state/quillby/quillby.log")
[ -z "$errors" ] || fail "the installed game logged errors: $errors"

installed_kib=$(dpkg-query -W -f '${Installed-Size}' quillby)
[ "$installed_kib" -le $((60 * 1024)) ] || fail "the installed game takes $((installed_kib / 1024)) MiB, over 60 MiB"
$(as_root) dpkg -r quillby >/dev/null 2>&1 || fail "dpkg could not remove the package"
[ ! -e /opt/quillby ] && [ ! -e /usr/bin/quillby ] || fail "removing the package left files behind"
echo "package check: $(basename "$deb") of $(( $(stat -c %s "$deb") / 1024 / 1024 )) MiB installs to $((installed_kib / 1024)) MiB, starts and removes cleanly"
