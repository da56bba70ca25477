#!/usr/bin/env bash
# Builds the Debian package pelko_<version>_amd64.deb (./pelko package [--out DIR], default out/): a self-contained,
# trimmed publish in /usr/lib/pelko, the content read-only in /usr/share/pelko, the /usr/bin/pelko launcher, the
# menu entry, icons, AppStream metainfo, man page and copyright. Checked with lintian, desktop-file-validate and
# appstreamcli. See packaging/README.md.
set -euo pipefail
root="$(dirname "$(dirname "$(readlink -f "$0")")")"
source "$root/scripts/setup.sh"
out="$root/out"
if [ "${1:-}" = --out ] && [ -n "${2:-}" ]; then out="$(readlink -f "$2")"; shift 2; fi
[ $# -eq 0 ] || { echo "usage: ./pelko package [--out DIR]" >&2; exit 2; }

pelko_install_packages dpkg-dev lintian desktop-file-utils appstream
pelko_require_dotnet

id=example.pelko_book.PelkoAR
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props")"
changelog_version="$(sed -n '1s/^pelko (\([^)]*\)).*/\1/p' "$root/packaging/changelog")"
if [ "$version" != "$changelog_version" ]; then
  echo "package: the version is $version in Directory.Build.props but $changelog_version in packaging/changelog" >&2
  exit 1
fi
deb="$out/pelko_${version}_amd64.deb"
stage="$out/pelko-deb"
rm -rf "$stage"
mkdir -p "$stage/DEBIAN" "$stage/usr/lib/pelko" "$stage/usr/share/pelko"

echo "package: publishing pelko $version (self-contained, trimmed)" >&2
# Trimming only the framework (TrimMode=partial): the scene loader finds the app's component types and fields by
# name, so the app's own assemblies and the libraries' stay whole. The runtime identifier leaves other platforms'
# native libraries out.
publish_log="$(mktemp)"
if ! dotnet publish "$root/src/Pelko.Desktop/Pelko.Desktop.csproj" -c Release -r linux-x64 --self-contained \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    -p:JsonSerializerIsReflectionEnabledByDefault=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    -p:SatelliteResourceLanguages=en%3Bko%3Bes -o "$stage/usr/lib/pelko" -v quiet -nologo >"$publish_log" 2>&1; then
  cat "$publish_log" >&2
  rm -f "$publish_log"
  exit 1
fi
rm -f "$publish_log"
lib="$stage/usr/lib/pelko"
# The runtime's debugger, crash-dump and tracing pieces and its other garbage collectors serve no reader.
rm -f "$lib"/createdump "$lib"/libmscordaccore.so "$lib"/libmscordbi.so "$lib"/libcoreclrtraceptprovider.so \
  "$lib"/libclrgc.so "$lib"/libclrgcexp.so "$lib"/*.xml "$lib"/*.pdb
find "$lib" -name '*.so' -exec strip --strip-unneeded {} +
strip --strip-unneeded "$lib/Pelko.Desktop"

cp -r "$root/content/." "$stage/usr/share/pelko/"
# The book's font is Debian's fonts-nanum file, byte for byte: the package uses that one.
ln -sf "../../fonts/truetype/nanum/NanumGothicBold.ttf" "$stage/usr/share/pelko/fonts/NanumGothicBold.ttf"
# So is the font for the letters it lacks, from fonts-dejavu-core.
ln -sf "../../fonts/truetype/dejavu/DejaVuSans-Bold.ttf" "$stage/usr/share/pelko/fonts/DejaVuSans-Bold.ttf"
install -D -m 755 "$root/packaging/pelko-launcher" "$stage/usr/bin/pelko"
install -D -m 644 "$root/packaging/$id.desktop" "$stage/usr/share/applications/$id.desktop"
install -D -m 644 "$root/packaging/$id.metainfo.xml" "$stage/usr/share/metainfo/$id.metainfo.xml"
for size in 16 24 32 48 64 128 256 512; do
  install -D -m 644 "$root/content/icons/pelko-$size.png" "$stage/usr/share/icons/hicolor/${size}x${size}/apps/pelko.png"
done
install -D -m 644 "$root/content/icons/pelko.svg" "$stage/usr/share/icons/hicolor/scalable/apps/pelko.svg"
install -D -m 644 "$root/packaging/pelko.1" "$stage/usr/share/man/man1/pelko.1"
gzip -9n "$stage/usr/share/man/man1/pelko.1"
install -D -m 644 "$root/packaging/copyright" "$stage/usr/share/doc/pelko/copyright"
install -D -m 644 "$root/packaging/changelog" "$stage/usr/share/doc/pelko/changelog"
gzip -9n "$stage/usr/share/doc/pelko/changelog"
install -D -m 644 "$root/packaging/lintian-overrides" "$stage/usr/share/lintian/overrides/pelko"

# Read-only for everyone but root; only the program and the launcher are executable.
find "$stage/usr" -type d -exec chmod 755 {} +
find "$stage/usr" -type f -exec chmod 644 {} +
chmod 755 "$lib/Pelko.Desktop" "$stage/usr/bin/pelko"

# Libraries the program links: as dpkg-shlibdeps finds them. Those it opens at run time (GL and X11 through GLFW,
# ALSA through the mixer, ICU and OpenSSL through .NET) and the programs it starts: named here.
shlibs_dir="$(mktemp -d)"
mkdir -p "$shlibs_dir/debian"
printf 'Source: pelko\n\nPackage: pelko\nArchitecture: amd64\n' >"$shlibs_dir/debian/control"
linked="$(cd "$shlibs_dir" && dpkg-shlibdeps -O --ignore-missing-info -e"$lib/Pelko.Desktop" $(find "$lib" -name '*.so' -printf '-e%p ') 2>/dev/null \
  | sed -n 's/^shlibs:Depends=//p')"
rm -rf "$shlibs_dir"
depends="$linked"
for relation in "libgl1" "libx11-6" "libxrandr2" "libxinerama1" "libxcursor1" "libxi6" "libasound2 | libasound2t64" \
    "libgtk-3-0 | libgtk-3-0t64" "libicu72 | libicu74 | libicu76" "libssl3 | libssl3t64" "ffmpeg" "xdg-utils" "fonts-nanum" "fonts-dejavu-core"; do
  first="${relation%% *}"
  grep -Eq "(^|, )${first}( |,|$)" <<<"$linked" || depends="$depends, $relation"
done

installed_size="$(du -sk --apparent-size "$stage/usr" | cut -f1)"
cat >"$stage/DEBIAN/control" <<CONTROL
Package: pelko
Version: $version
Architecture: amd64
Maintainer: Pelko AR developers <pelko@pelko-book.example>
Installed-Size: $installed_size
Depends: $depends
Recommends: libgl1-mesa-dri, ca-certificates
Suggests: xclip | wl-clipboard
Section: education
Priority: optional
Homepage: https://pelko-book.example/
Description: augmented-reality companion of the Pelko picture book
 Point a camera at the printed picture book Pelko: every page is recognised
 and its story scene appears on the paper, with light, animation, narration,
 music and things to touch. Narration comes in Korean, English and Spanish,
 in Korean sign language, and in the languages the publisher lists online.
 .
 Without a camera or a printed book the app shows a virtual desk with the
 book's pages, seen through a camera moved with the mouse and keys.
CONTROL
(cd "$stage" && find usr -type f -print0 | sort -z | xargs -0 md5sum) >"$stage/DEBIAN/md5sums"
chmod 644 "$stage/DEBIAN/control" "$stage/DEBIAN/md5sums"

mkdir -p "$out"
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
rm -rf "$stage"

desktop-file-validate "$root/packaging/$id.desktop"
appstreamcli validate --no-net --explain "$root/packaging/$id.metainfo.xml" >/dev/null
# Errors fail the package; warnings are printed for whoever builds it.
lintian_out="$(lintian --fail-on error "$deb" 2>&1)" || { echo "$lintian_out" >&2; echo "package: lintian found errors" >&2; exit 1; }
[ -z "$lintian_out" ] || echo "$lintian_out" >&2
echo "$deb ($(du -h "$deb" | cut -f1))"
