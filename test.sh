#!/usr/bin/env bash
# The test command: installs what the tests need when it is missing, runs every test project, and ends with one
# line of totals. Arguments go to `dotnet test` (for example: ./test.sh --filter 'FullyQualifiedName~Lua').
set -euo pipefail
cd "$(dirname "$0")"

# What the tests reach outside .NET, as a command each and the Debian package that brings it:
# openssl and node with npm are the peers of the client's cipher interop tests; unzip checks that standard tools
# read our bundles; cc builds the C end of bound Lua calls; pulseaudio gives the desktop audio tests a sound card
# (a null sink of their own); Xvfb gives the window tests a display when none is set, xdotool clicks in it, and xclip
# is the other program on the clipboard.
declare -A needs=(
    [openssl]=openssl [node]=nodejs [npm]=npm [unzip]=unzip [cc]=gcc [pulseaudio]=pulseaudio [Xvfb]=xvfb [xdotool]=xdotool [xclip]=xclip
)
missing=()
for command in "${!needs[@]}"; do
    command -v "$command" >/dev/null 2>&1 || missing+=("${needs[$command]}")
done
if [ ${#missing[@]} -gt 0 ]; then
    if [ "$(id -u)" -eq 0 ]; then
        as_root=()
    elif command -v sudo >/dev/null 2>&1; then
        as_root=(sudo)
    else
        echo "test.sh: the tests need these Debian packages: ${missing[*]}; install them as root (apt-get install ${missing[*]}) and run it again." >&2
        exit 1
    fi
    echo "test.sh: installing ${missing[*]}"
    "${as_root[@]}" apt-get update -q
    "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test "$@" 2>&1 | tee "$log" || status=$?

# One plain closing line with the totals of every test project.
awk '/^(Passed|Failed)!/ {
        for (i = 1; i <= NF; i++) {
            if ($i == "Failed:") failed += $(i + 1)
            if ($i == "Passed:") passed += $(i + 1)
            if ($i == "Skipped:") skipped += $(i + 1)
        }
    }
    END { printf "%d passed, %d failed, %d skipped\n", passed, failed, skipped }' "$log"
exit "$status"
