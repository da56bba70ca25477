#!/usr/bin/env bash
# What ./pelko costs over starting the built app itself, when nothing needs building: both print their version,
# taken in turns in one run so both see the same machine. Prints the medians and their difference.
set -euo pipefail
root="$(dirname "$(dirname "$(readlink -f "$0")")")"
runs="${1:-21}"
app="$root/src/Pelko.Desktop/bin/Release/net10.0/Pelko.Desktop.dll"
"$root/pelko" --version >/dev/null  # builds first if a source changed, so the runs below measure the fast path
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
ms() { local start=$EPOCHREALTIME; "$@" >/dev/null; echo "$(( (${EPOCHREALTIME/./} - ${start/./}) / 1000 ))"; }
launcher=() built=()
for _ in $(seq "$runs"); do
  launcher+=("$(ms "$root/pelko" --version)")
  built+=("$(ms dotnet "$app" --version)")
done
median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
l="$(median "${launcher[@]}")" b="$(median "${built[@]}")"
echo "./pelko --version: ${l} ms median; the built app: ${b} ms median; the launcher's own cost: $((l - b)) ms ($runs runs each)"
