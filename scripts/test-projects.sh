#!/usr/bin/env bash
# Runs each test project in turn, writing a TRX file per project into the results folder.
set -uo pipefail
config="$1"
results="$2"
status=0
for project in tests/*/*.Tests.csproj; do
  name="$(basename "$project" .csproj)"
  dotnet test "$project" -c "$config" --no-build -nologo -v quiet \
    --logger "trx;LogFileName=$name.trx" --results-directory "$results" || status=1
done
exit $status
