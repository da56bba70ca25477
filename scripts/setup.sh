# Shared set-up for ./pelko, ./test.sh and the packaging scripts: installs the system packages that are missing and
# finds the .NET 10 SDK. Sourced, not run.

# The packages of "$@" that are not installed: one dpkg-query for all of them and no other program, so a start that
# needs nothing is quick.
pelko_missing_packages() {
  local -A installed=()
  local name status pkg
  while read -r name status; do
    [[ "$status" == [hi]i ]] && installed[$name]=1
  done < <(dpkg-query -W -f='${Package} ${db:Status-Abbrev}\n' "$@" 2>/dev/null)
  for pkg in "$@"; do
    [ -n "${installed[$pkg]:-}" ] || echo "$pkg"
  done
  return 0
}

pelko_install_packages() {
  local missing
  mapfile -t missing < <(pelko_missing_packages "$@")
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "pelko: installing ${missing[*]}" >&2
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null; then sudo="sudo"; else
      echo "pelko: please install these packages as root: ${missing[*]}" >&2; return 1
    fi
  fi
  $sudo env DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null || true
  $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq ${PELKO_APT_FLAGS:-} "${missing[@]}" >/dev/null
}

# A dotnet-install.sh install lives in ~/.dotnet and is often not on the PATH of a new shell.
pelko_find_dotnet() {
  if ! command -v dotnet >/dev/null && [ -x "${DOTNET_ROOT:-$HOME/.dotnet}/dotnet" ]; then
    export DOTNET_ROOT="${DOTNET_ROOT:-$HOME/.dotnet}"
    export PATH="$DOTNET_ROOT:$PATH"
  fi
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
}

pelko_has_sdk() { command -v dotnet >/dev/null && dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; }

# Ubuntu 24.04 and later carry dotnet-sdk-10.0 in their own archive; Debian (12, 13) and Ubuntu 22.04 do not, and
# there the .NET project's install script is the way. Which one applies is asked of apt, not guessed from a name.
pelko_require_dotnet() {
  pelko_find_dotnet
  pelko_has_sdk && return 0
  if apt-cache policy dotnet-sdk-10.0 2>/dev/null | grep -q 'Candidate: [0-9]'; then
    echo "pelko: the .NET 10 SDK is needed; installing this distribution's dotnet-sdk-10.0 package" >&2
    pelko_install_packages dotnet-sdk-10.0 && pelko_has_sdk && return 0
  fi
  . /etc/os-release 2>/dev/null || true
  cat >&2 <<MSG
pelko: the .NET 10 SDK is needed, and ${PRETTY_NAME:-this system} has no dotnet-sdk-10.0 package
       (Ubuntu 24.04 and later have one; Debian and Ubuntu 22.04 do not). Install it with the .NET project's script:

         sudo apt-get install wget libicu72      # libicu76 on Debian 13
         wget https://dot.net/v1/dotnet-install.sh -O /tmp/dotnet-install.sh
         bash /tmp/dotnet-install.sh --channel 10.0

       It installs into ~/.dotnet, which ./pelko finds by itself; then run this again.
MSG
  return 1
}

# libgl1/libx11 libraries for the window, libasound2 for sound, ffmpeg for video, libgtk-3-0 for the camera tracker.
PELKO_APP_PACKAGES=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 ffmpeg libgtk-3-0)

# What only the tests need: Xvfb for the window tests, nginx for the publishing test (it runs its own, on loopback).
PELKO_TEST_PACKAGES=(xvfb xauth nginx)

# xdg-open and xdg-email: the shop page, and the share panel's open, show-folder and mail choices. Its recommended
# packages are a whole desktop; the scripts alone serve.
pelko_install_desktop_tools() {
  PELKO_APT_FLAGS=--no-install-recommends pelko_install_packages xdg-utils
}
