#!/usr/bin/env bash
# Runs every test project (under Xvfb when there is no display) and ends with one line: "N passed, N failed".
set -uo pipefail
config="${1:-Release}"
results="$(mktemp -d)"
trap 'rm -rf "$results"' EXIT

run_tests() {
  local status=0
  for project in tests/*/*.Tests.csproj; do
    name="$(basename "$project" .csproj)"
    dotnet test "$project" -c "$config" --no-build -nologo -v quiet \
      --logger "trx;LogFileName=$name.trx" --results-directory "$results" || status=1
  done
  return $status
}

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  export -f run_tests
  export config results
  xvfb-run -a -s "-screen 0 1920x1400x24" bash -c run_tests
else
  run_tests
fi
status=$?

passed=0; failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters="$(grep -o '<Counters [^>]*>' "$trx" | head -n1)"
  p="$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")"
  f="$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")"
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  echo "a test project did not run to the end (see above)" >&2
  failed=1
fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ] && [ "$status" -eq 0 ]
