# Shared set-up for ./pelko and ./test.sh: installs the system packages that are missing, then builds.
# Sourced, not run: the caller sets PELKO_PACKAGES to the Debian packages it needs.

pelko_install_packages() {
  local missing=()
  for pkg in "$@"; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || missing+=("$pkg")
  done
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

pelko_require_dotnet() {
  if ! command -v dotnet >/dev/null || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
    echo "pelko: the .NET 10 SDK is needed; trying Debian/Ubuntu's dotnet-sdk-10.0 package" >&2
    pelko_install_packages dotnet-sdk-10.0 || {
      echo "pelko: install the .NET 10 SDK (https://dot.net) and run this again" >&2; return 1; }
  fi
}

# libgl1/libx11 libraries for the window, libasound2 for sound, ffmpeg for video, libgtk-3-0 for the camera tracker.
PELKO_APP_PACKAGES=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 ffmpeg libgtk-3-0)

# xdg-open and xdg-email: the shop page, and the share panel's open, show-folder and mail choices. Its recommended
# packages are a whole desktop; the scripts alone serve.
pelko_install_desktop_tools() {
  PELKO_APT_FLAGS=--no-install-recommends pelko_install_packages xdg-utils
}
