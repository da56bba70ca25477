#!/usr/bin/env bash
# Runs every test: installs what is missing (Xvfb for the window tests, nginx for the publishing test), builds, tests.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")"
source scripts/setup.sh
pelko_install_packages "${PELKO_APP_PACKAGES[@]}" "${PELKO_TEST_PACKAGES[@]}"
pelko_require_dotnet
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Pelko.slnx -c Release -v quiet -nologo -clp:ErrorsOnly
# One style for the whole tree (.editorconfig); after the build, which restored what it loads.
dotnet format Pelko.slnx --verify-no-changes --no-restore -v quiet
# A failing test prints its message (and, for a window run, the end of the app's log); passing ones stay quiet.
test_args=(-c Release --no-build -nologo -v quiet --logger "console;verbosity=minimal")
if [ $# -gt 0 ]; then
  dotnet test Pelko.slnx "${test_args[@]}" "$@"
else
  dotnet test Pelko.slnx "${test_args[@]}" --filter "Kind!=Window"
  # The window tests after the rest and one at a time: each drives a software-rendered window with the tracker
  # running, and other projects' parallel work would take the cores their waits assume. Each has its own X server.
  dotnet test tests/Pelko.Desktop.Tests "${test_args[@]}" --filter "Kind=Window"
fi
# The shipped content must hold together: bucket, scenes, assets, fonts, sign videos.
dotnet src/Pelko.Desktop/bin/Release/net10.0/Pelko.Desktop.dll content check
# The generated scenes and page templates, and the tracker's page features, must be what the content builder makes from
# the story, the art and the printed pages beside them.
content_sums() { find content -type f -print0 | sort -z | xargs -0 sha1sum; }
before="$(content_sums)"
dotnet run --project tools/ContentBuilder -c Release --no-build -- build --only "page features,ar scene,pair scene" >/dev/null
if [ "$before" != "$(content_sums)" ]; then
  diff <(echo "$before") <(content_sums) | grep '^>' | sed 's/^> [0-9a-f]*  /test.sh: rebuilt differently: /' >&2
  echo "test.sh: the generated scenes were out of date and are now rebuilt (docs/content.md); commit the result" >&2
  exit 1
fi
scripts/package-test.sh  # the Debian package builds, installs, reads the book and uninstalls cleanly (as root)
