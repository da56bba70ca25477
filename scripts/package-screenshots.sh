#!/usr/bin/env bash
# Takes the screenshots the AppStream metainfo lists (packaging/screenshots/, published beside the shop page at the
# addresses the metainfo names) from the built app in a virtual display, 1280×720. Run after changing what they show.
set -euo pipefail
root="$(dirname "$(dirname "$(readlink -f "$0")")")"
source "$root/scripts/setup.sh"
pelko_install_packages xvfb xauth
pelko_find_dotnet
dotnet build "$root/src/Pelko.Desktop/Pelko.Desktop.csproj" -c Release -v quiet -nologo -clp:ErrorsOnly >/dev/null
shots="$root/packaging/screenshots"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$work/.asoundrc"
run() {
  local scene="$1" script="$2"
  printf '%s\n' "$script" >"$work/run.script"
  HOME="$work" XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data" XDG_CACHE_HOME="$work/cache" \
    XDG_STATE_HOME="$work/state" XDG_PICTURES_DIR="$work/pictures" \
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$root/src/Pelko.Desktop/bin/Release/net10.0/Pelko.Desktop.dll" \
    --scene "$scene" --script "$work/run.script" --log "$work/pelko.log" >/dev/null
}
run Start "expect-log \"intro begins\" 30
wait 2
screenshot $shots/start.png"
run ARScene "click Warning1OK
click Warning2OK
look-at-page a-1 0.5 25
expect-status a-1 tracked 30
wait 3
screenshot $shots/reading.png"
run ARScene "click Warning1OK
click Warning2OK
turn-to-spread 5
look-at-page e-1 0.55 35
expect-status e-1 tracked 30
wait 4
screenshot $shots/scene.png"
ls -l "$shots"
