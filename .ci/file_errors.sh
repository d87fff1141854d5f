#!/usr/bin/env bash
# FILE ERRORS: the published game on files it cannot read or write. Each case must fail, name the file in its
# message and say what went wrong in words (a trimmed runtime that kept only its resource keys would print
# "IO_FileNotFound_FileName" instead).
# The tools' commands (stats, sounds) are checked on the published tools the same way.
# usage: .ci/file_errors.sh GAME_EXECUTABLE WORK_FOLDER TOOLS_EXECUTABLE
set -uo pipefail
game="$1"
work="$2"
tools="$3"
exe="$game"
mkdir -p "$work/data"
failures=0
check() { # file named in the message, then the game's arguments
  local named="$1"; shift
  local err code
  err="$("$exe" "$@" 2>&1 >/dev/null)"
  code=$?
  if [ "$code" -eq 0 ] && ! grep -q "cannot write" <<<"$err"; then
    echo "FAIL ($*): exit code 0 and no complaint"; failures=$((failures + 1)); return
  fi
  if ! grep -qF -- "$named" <<<"$err"; then
    echo "FAIL ($*): the message does not name $named: $err"; failures=$((failures + 1)); return
  fi
  if grep -qE '[A-Za-z]_[A-Z][a-z]' <<<"$err"; then
    echo "FAIL ($*): a resource key instead of words: $err"; failures=$((failures + 1)); return
  fi
  echo "ok ($*): $(grep -F -- "$named" <<<"$err" | head -1)"
}
check "$work/missing.replay" --replay "$work/missing.replay"
check "/proc" --headless --frames 2 --data-dir /proc
check "/proc/cc-report.json" --headless --frames 2 --data-dir "$work/data" --report /proc/cc-report.json
check "/proc/cc.replay" --headless --frames 2 --data-dir "$work/data" --record /proc/cc.replay
exe="$tools"
check "$work/none/analytics.jsonl" stats --data-dir "$work/none"
check "/proc/cc-sounds" sounds --export /proc/cc-sounds
if [ "$failures" -gt 0 ]; then echo "file errors: $failures failed"; exit 1; fi
echo "file errors: passed"
