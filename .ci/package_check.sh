#!/usr/bin/env bash
# PACKAGE CHECK: the release archives installed and played as a player would. Run as root on a Debian machine with
# Xvfb installed. Arguments: the artifacts folder and the version.
#  - the .deb installs with dpkg -i; the launcher on the PATH runs 600 frames headless with the bot and a window
#    whose screenshot shows a picture; `--version` prints the version; dpkg -r removes every file it installed;
#  - the tar.gz extracts into a folder of its own and runs from another folder without the SDK on the path;
#  - a forced failure (in a window, and on a worker thread) leaves the crash report, its replay and the progress.
set -euo pipefail
artifacts=$1
version=$2
here="$(cd "$(dirname "$0")" && pwd)"
work="$(mktemp -d)"
fail() { echo "package check: $*" >&2; exit 1; }
installed=no
cleanup() {
  if [ "$installed" = yes ]; then dpkg -r cannon-clash > /dev/null 2>&1 || true; fi
  if [ -n "${screen_pid:-}" ]; then kill "$screen_pid" 2> /dev/null || true; fi
}
# whatever fails below, the machine is left without the package and the virtual screen
trap cleanup EXIT

# One virtual screen for the whole check, on a display number the server picks itself (no race with other servers),
# that does not reset when a game leaves it (see on_screen: a window opened during a reset is refused).
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3> "$work/display" 2> "$work/xvfb.log" &
screen_pid=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || fail "the virtual screen did not start: $(cat "$work/xvfb.log")"
display=":$(tr -d '[:space:]' < "$work/display")"
xvfb() { env DISPLAY="$display" "$@"; }

# --- the .deb ----------------------------------------------------------------------------------------------------
deb="$artifacts/cannon-clash_${version}_amd64.deb"
dpkg -i "$deb"
installed=yes
dpkg -L cannon-clash | while read -r f; do if [ -f "$f" ] || [ -L "$f" ]; then echo "$f"; fi; done > "$work/installed"
echo "deb: installed $(wc -l < "$work/installed") files"
test "$(command -v cannon-clash)" = /usr/bin/cannon-clash || fail "no cannon-clash on the PATH"
test "$(cannon-clash --version)" = "$version" || fail "cannon-clash --version printed '$(cannon-clash --version)'"
(
  cd "$work"
  env -u DOTNET_ROOT PATH=/usr/bin:/bin cannon-clash --headless --autoplay --frames 600 --data-dir "$work/deb-data" --report "$work/deb-report.json"
  python3 -c "import json, sys; r = json.load(open(sys.argv[1])); assert r['frames'] == 600, r['frames']" "$work/deb-report.json"
  xvfb env -u DOTNET_ROOT PATH=/usr/bin:/bin cannon-clash --autoplay --frames 90 --screenshot "$work/deb-window.png" --data-dir "$work/deb-window"
)
python3 "$here/png_check.py" "$work/deb-window.png"
dpkg -r cannon-clash
installed=no
left=$(while read -r f; do if [ -e "$f" ] || [ -L "$f" ]; then echo "$f"; fi; done < "$work/installed")
[ -z "$left" ] || fail "dpkg -r left: $left"
[ ! -e /usr/lib/cannon-clash ] || fail "dpkg -r left /usr/lib/cannon-clash"
echo "deb: installs, runs headless and in a window, and dpkg -r removes all $(wc -l < "$work/installed") files"

# --- the tar.gz, from another folder -------------------------------------------------------------------------------
mkdir -p "$work/unpacked" "$work/elsewhere"
tar -xzf "$artifacts/CannonClash-${version}-linux-x64.tar.gz" -C "$work/unpacked"
game="$work/unpacked/CannonClash-${version}-linux-x64/CannonClash"
(
  cd "$work/elsewhere"
  env -u DOTNET_ROOT PATH=/nonexistent "$game" --headless --autoplay --frames 600 --data-dir "$work/tar-data" --report "$work/tar-report.json"
  python3 -c "import json, sys; r = json.load(open(sys.argv[1])); assert r['frames'] == 600, r['frames']" "$work/tar-report.json"
)
echo "tar.gz: extracts and runs from another folder"
# The macOS bundle's layout, with the Linux build in it: the executable in Contents/MacOS finds Contents/Resources/content.
bundle="$work/Cannon Clash.app/Contents"
mkdir -p "$bundle/MacOS" "$bundle/Resources"
(cd "$(dirname "$game")" && tar -cf - --exclude=./content .) | tar -xf - -C "$bundle/MacOS"
cp -r "$(dirname "$game")/content" "$bundle/Resources/content"
(cd "$work/elsewhere" && env -u DOTNET_ROOT PATH=/nonexistent "$bundle/MacOS/CannonClash" --headless --autoplay --frames 60 --data-dir "$work/bundle-data")
echo "bundle layout: the game finds its content in Contents/Resources"

# --- crash reports -------------------------------------------------------------------------------------------------
# A failure forced at frame 60 in a window: exit code 4, the report and the replay in the data folder, a last screen.
# On a worker thread, headless: the run stops at the next frame (--frames only bounds it), with the same outcome.
set +e
(cd "$work/elsewhere" && CANNONCLASH_FAIL_AT_FRAME=60 xvfb env -u DOTNET_ROOT PATH=/nonexistent "$game" --autoplay --frames 200 \
  --screenshot "$work/crash-window.png" --data-dir "$work/crash-window" 2> "$work/crash-window.err")
code=$?
(cd "$work/elsewhere" && CANNONCLASH_FAIL_AT_FRAME=60:worker env -u DOTNET_ROOT PATH=/nonexistent "$game" --headless --frames 100000 \
  --record "$work/worker.replay" --data-dir "$work/crash-worker" 2> "$work/crash-worker.err")
worker_code=$?
set -e
for run in window worker; do
  data="$work/crash-$run"
  report=$(ls "$data"/crash-*.txt 2> /dev/null | head -1 || true)
  [ -n "$report" ] || fail "$run crash: no crash report in $data; the game said: $(cat "$work/crash-$run.err")"
  [ -s "${report%.txt}.replay" ] || fail "$run crash: no replay beside $report"
  [ -f "$data/progress.json" ] || fail "$run crash: no saved progress"
  grep -q "^version:  $version" "$report" || fail "$run crash: the report lacks the version"
  grep -q "A failure forced by CANNONCLASH_FAIL_AT_FRAME" "$report" || fail "$run crash: the report lacks the exception"
  if grep -q "$work" "$report"; then fail "$run crash: the report names a folder outside the data folder"; fi
  [ "$(grep -c "crash report is" "$work/crash-$run.err")" -eq 1 ] || fail "$run crash: expected one console line, got: $(cat "$work/crash-$run.err")"
done
[ "$code" -eq 4 ] || fail "window crash: exit code $code, expected 4"
[ "$worker_code" -eq 4 ] || fail "worker crash: exit code $worker_code, expected 4"
python3 "$here/png_check.py" --text "$work/crash-window.png"
echo "crash reports: a forced failure in a window and on a worker thread left the report, the replay and the progress"
echo "package check: passed"
