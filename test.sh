#!/usr/bin/env bash
# Builds everything and runs every test project; ends with one "N passed, N failed" line.
set -uo pipefail
cd "$(dirname "$0")"
dotnet build Quillora.slnx -c Release -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }
log=$(mktemp)
dotnet test Quillora.slnx -c Release --no-build -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
passed=0; failed=0
while read -r f p; do passed=$((passed + p)); failed=$((failed + f)); done < <(
  sed -nE 's/.*Failed:[[:space:]]*([0-9]+), Passed:[[:space:]]*([0-9]+).*/\1 \2/p' "$log")
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
exit "$status"
