#!/usr/bin/env bash
# Builds the sample library when it is missing or when a source definition (the tools, or the tracker that rates
# its pages) is newer than it.
set -euo pipefail
tools="$1"
stamp=library/content/manifest.json
if [ -f "$stamp" ] && [ -z "$(find src/Tools src/Tracker -newer "$stamp" -type f \( -name '*.cs' -o -name '*.json' \) -print -quit)" ]; then
  exit 0
fi
echo "content: building the sample library"
dotnet "$tools" content --out library/content
# The build leaves unchanged files alone, the stamp too: mark it as checked so the next run is quiet.
touch "$stamp"
