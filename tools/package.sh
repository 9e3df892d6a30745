#!/usr/bin/env bash
# Builds the self-contained linux-x64 release and packs it twice, into OUT (default dist/):
#   quillby_VERSION_amd64.deb        installs under /opt/quillby, with the command, menu entry, icons and metainfo
#   quillby-VERSION-linux-x64.tar.gz the same folder with its launcher, for other distributions
# The version is the one of src/Quillby/Quillby.csproj. Files carry the last commit's time, so rebuilds match.
set -euo pipefail
cd "$(dirname "$0")/.."
source tools/need-debian-packages.sh
need_debian_packages librsvg2-bin binutils

out=$(realpath -m "${1:-dist}")
# The makers' site and the reverse-domain name built from it; placeholders until the makers supply theirs.
homepage="https://quillby.example"
app_id="example.quillby.Quillby"
# What the game needs to run, draw and play sound; libssl is only needed for web requests.
depends="libc6 (>= 2.35), libgcc-s1, libstdc++6, libfontconfig1, libgl1, libglx-mesa0, libgl1-mesa-dri, libegl1,
 libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, libasound2 | libasound2t64"
recommends="libssl3 | libssl3t64"

version=$(dotnet msbuild src/Quillby/Quillby.csproj -getProperty:Version)
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
root="$stage/root"
app="$root/opt/quillby"
share="$root/usr/share"

dotnet publish src/Quillby/Quillby.csproj -c Release -r linux-x64 --self-contained --nologo -v quiet -o "$app"
# The packages' native libraries come with their symbol tables (3 MB); the runtime's own are stripped already.
strip --strip-unneeded "$app"/libSkiaSharp.so "$app"/libHarfBuzzSharp.so "$app"/libraylib.so
install -m 755 packaging/quillby "$app/quillby"
mkdir -p "$root/usr/bin"
ln -s /opt/quillby/quillby "$root/usr/bin/quillby"

install -D -m 644 packaging/quillby.desktop "$share/applications/$app_id.desktop"
install -D -m 644 assets/icon/quillby.svg "$share/icons/hicolor/scalable/apps/quillby.svg"
for size in 48 128 256 512; do
  mkdir -p "$share/icons/hicolor/${size}x$size/apps"
  rsvg-convert -w "$size" -h "$size" assets/icon/quillby.svg -o "$share/icons/hicolor/${size}x$size/apps/quillby.png"
done
mkdir -p "$share/metainfo"
sed -e "s|@ID@|$app_id|g" -e "s|@HOMEPAGE@|$homepage|g" -e "s|@VERSION@|$version|g" \
    -e "s|@DATE@|$(date -u -d "@$SOURCE_DATE_EPOCH" +%F)|g" \
    packaging/quillby.metainfo.xml > "$share/metainfo/$app_id.metainfo.xml"

installed_kib=$(du -sk "$root" | cut -f1)
mkdir -p "$root/DEBIAN"
cat > "$root/DEBIAN/control" <<CONTROL
Package: quillby
Version: $version
Architecture: amd64
Maintainer: The Quillby makers <support@quillby.example>
Installed-Size: $installed_kib
Depends: $depends
Recommends: $recommends
Section: games
Priority: optional
Homepage: $homepage
Description: colouring and story game for young children
 A child picks a picture; a cartoon kitten tells a short story in steps, and
 each step lets the child colour one part of the picture by rubbing over it.
 Afterwards the child drags toys onto the scene, colours them, and the kitten
 plays with them.
CONTROL
# Plain read-only files for everyone; only the programs are executable.
find "$root" -type d -exec chmod 755 {} + -o -type f -exec chmod 644 {} +
chmod 755 "$app/Quillby" "$app/quillby"
find "$root" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +

mkdir -p "$out"
deb="$out/quillby_${version}_amd64.deb"
tarball="$out/quillby-$version-linux-x64.tar.gz"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -C "$root/opt" -cf - quillby \
  | gzip -n -9 > "$tarball"
echo "$deb: $(du -k "$deb" | cut -f1) KiB, $installed_kib KiB installed"
echo "$tarball: $(du -k "$tarball" | cut -f1) KiB"
