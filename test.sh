#!/usr/bin/env bash
# Builds everything and runs every test project; prints "N passed, N failed, N skipped" and ends
# with one "N passed, N failed" line.
set -uo pipefail
cd "$(dirname "$0")"
dotnet build Quillora.slnx -c Release -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }
log=$(mktemp)
dotnet test Quillora.slnx -c Release --no-build -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
passed=0; failed=0; skipped=0
while read -r f p k; do passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + k)); done < <(
  sed -nE 's/.*Failed:[[:space:]]*([0-9]+), Passed:[[:space:]]*([0-9]+), Skipped:[[:space:]]*([0-9]+).*/\1 \2 \3/p' "$log")
# The skipped tests with their reasons (the runner prints each as "[SKIP]" followed by the reason).
grep -A1 -E '\[SKIP\]' "$log" | grep -vE '^--$' || true
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
# The last line stays "N passed, N failed": CI and the README read it.
echo "$passed passed, $failed failed"
exit "$status"
