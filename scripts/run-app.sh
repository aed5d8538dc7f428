#!/usr/bin/env bash
# Starts the app; without a display it says so (the app prints the one-line reason) unless --headless is given.
set -uo pipefail
app="$1"; shift
# Without a display the app prints why in one line and stops; that is the answer, not a failure of `make run`.
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ "$headless" = 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  dotnet "$app" "$@"
  exit 0
fi
exec dotnet "$app" "$@"
