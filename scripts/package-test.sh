#!/usr/bin/env bash
# The Debian package end to end: builds it, installs it with apt-get, runs the installed pelko (--version, and a
# short scripted reading under its own X server, from a folder far from any checkout so only the installed content
# can be found), checks the installed folders were not written to, removes the package and checks nothing of it is
# left. Needs root to install; skipped otherwise. Called by ./test.sh.
set -euo pipefail
root="$(dirname "$(dirname "$(readlink -f "$0")")")"
if [ "$(id -u)" -ne 0 ]; then
  echo "package-test: skipped: installing the package needs root"
  exit 0
fi
# One package test at a time on a machine: two would install and remove the same system package under each other.
exec 9>/tmp/pelko-package-test.lock
flock 9
if dpkg-query -W -f='${db:Status-Abbrev}' pelko 2>/dev/null | grep -q '^i'; then
  echo "package-test: skipped: pelko is installed on this machine, and the test would remove it"
  exit 0
fi
id=example.pelko_book.PelkoAR
work="$(mktemp -d /tmp/pelko-package-test.XXXXXX)"
xvfb=""
cleanup() {
  [ -z "$xvfb" ] || kill "$xvfb" 2>/dev/null || true
  if dpkg-query -W -f='${db:Status-Abbrev}' pelko 2>/dev/null | grep -q '^i'; then
    DEBIAN_FRONTEND=noninteractive apt-get purge -y -qq pelko >/dev/null 2>&1 || true
  fi
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "package-test: $*" >&2; [ ! -f "$work/pelko.log" ] || tail -n 20 "$work/pelko.log" >&2; exit 1; }

"$root/scripts/package.sh" --out "$work" >"$work/package.out" 2>&1 || { cat "$work/package.out" >&2; fail "the package did not build"; }
deb="$(ls "$work"/pelko_*_amd64.deb)"
version="$(dpkg-deb -f "$deb" Version)"

DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$deb" >"$work/apt.out" 2>&1 || { cat "$work/apt.out" >&2; fail "apt-get install failed"; }
[ "$(command -v pelko)" = /usr/bin/pelko ] || fail "pelko is not /usr/bin/pelko after installing"
said="$(cd "$work" && pelko --version)"
[ "${said%%+*}" = "$version" ] || fail "the installed pelko says its version is '$said', the package's is $version"
desktop-file-validate "/usr/share/applications/$id.desktop" >"$work/validate.out" 2>&1 \
  || { cat "$work/validate.out" >&2; fail "the installed menu entry does not validate"; }

# The scripted reading: its own X server (-displayfd picks a free display), every folder of the run in $work.
Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp >"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || fail "Xvfb did not start"
cat >"$work/reading.script" <<'SCRIPT'
wait-frames 10
screenshot start.png
click Warning1OK
click Warning2OK
look-at-page a-1
expect-status a-1 tracked 30
wait 2
screenshot reading.png
quit
SCRIPT
marker="$work/before-run"
touch "$marker"
mkdir -p "$work/home"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$work/home/.asoundrc"
(cd "$work" && env -u PELKO_CONTENT DISPLAY=":$(cat "$work/display")" HOME="$work/home" \
  XDG_CONFIG_HOME="$work/home/config" XDG_DATA_HOME="$work/home/data" XDG_CACHE_HOME="$work/home/cache" \
  XDG_STATE_HOME="$work/home/state" XDG_PICTURES_DIR="$work/home/pictures" \
  pelko --scene ARScene --script "$work/reading.script" --log "$work/pelko.log" >"$work/run.out" 2>&1) \
  || { cat "$work/run.out" >&2; fail "the scripted reading from the installed copy failed"; }
[ -s "$work/reading.png" ] || fail "the scripted reading wrote no screenshot"
written="$(find /usr/lib/pelko /usr/share/pelko -newer "$marker" -print)"
[ -z "$written" ] || fail "the run wrote into the installed folders: $written"

DEBIAN_FRONTEND=noninteractive apt-get purge -y -qq pelko >"$work/apt.out" 2>&1 || { cat "$work/apt.out" >&2; fail "apt-get purge failed"; }
left=""
for path in /usr/bin/pelko /usr/lib/pelko /usr/share/pelko /usr/share/doc/pelko /usr/share/man/man1/pelko.1.gz \
    "/usr/share/applications/$id.desktop" "/usr/share/metainfo/$id.metainfo.xml" /usr/share/lintian/overrides/pelko \
    /usr/share/icons/hicolor/scalable/apps/pelko.svg /usr/share/icons/hicolor/*/apps/pelko.png; do
  [ ! -e "$path" ] || left="$left $path"
done
[ -z "$left" ] || fail "left after removing the package:$left"
! dpkg-query -W pelko >/dev/null 2>&1 || fail "dpkg still knows pelko after purging it"
echo "package-test: $(basename "$deb") ($(du -h "$deb" | cut -f1)) built, installed, read from, removed; nothing left"
