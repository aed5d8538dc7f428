#!/usr/bin/env bash
# Starts the app; without a display it says so (the app prints the one-line reason) unless --headless is given.
set -uo pipefail
app="$1"; shift
exec dotnet "$app" "$@"
