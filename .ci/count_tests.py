"""Adds up the per-assembly summaries of a `dotnet test` log; prints "passed failed".

Each test assembly ends with a line like
"Passed!  - Failed:     0, Passed:    55, Skipped:     0, Total:    55, Duration: ...".
"""
import re
import sys

SUMMARY = re.compile(r"^\s*(?:Passed|Failed)!\s+-\s+Failed:\s+(\d+),\s+Passed:\s+(\d+),")

passed = failed = 0
with open(sys.argv[1], encoding="utf-8", errors="replace") as log:
    for line in log:
        m = SUMMARY.match(line)
        if m:
            failed += int(m.group(1))
            passed += int(m.group(2))
print(passed, failed)
