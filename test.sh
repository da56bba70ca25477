#!/usr/bin/env bash
# Runs every test: installs what is missing (Xvfb for the window tests), builds, tests.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")"
source scripts/setup.sh
pelko_install_packages "${PELKO_APP_PACKAGES[@]}" xvfb xauth
pelko_require_dotnet
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Pelko.slnx -c Release -v quiet -nologo -clp:ErrorsOnly
# One style for the whole tree (.editorconfig); after the build, which restored what it loads.
dotnet format Pelko.slnx --verify-no-changes --no-restore -v quiet
dotnet test Pelko.slnx -c Release --no-build -v quiet -nologo "$@"
# The shipped content must hold together: bucket, scenes, assets, fonts, sign videos.
dotnet src/Pelko.Desktop/bin/Release/net10.0/Pelko.Desktop.dll content check
