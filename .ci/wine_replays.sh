#!/usr/bin/env bash
# The same matches on Windows: publishes the Windows build (self-contained, not single file: Wine 8 cannot start a
# single-file one) and, under Wine, plays back every golden replay through the game's --replay and runs seeded
# headless matches. Each golden report of play and its sound counts must come out as recorded on Linux, and the
# seeded reports must equal the Linux build's byte for byte. What this proves: the Windows build of the game, its
# runtime and the window library's DLL compute the same matches as Linux on this processor. It does not prove the
# same on real Windows (Wine supplies the system's libraries) nor on another processor. Then the same build prints
# --help into a console, and .ci/wine_clicks.sh clicks NEXT LEVEL with zero-delay clicks in a window.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ "$(id -u)" -eq 0 ]; then SUDO=""; else SUDO="sudo"; fi
command -v wine > /dev/null || DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y wine64 wine
work="$(mktemp -d)"
dotnet publish src/Game.Desktop -c Release -r win-x64 --self-contained true -p:PublishSingleFile=false -p:PublishTrimmed=false \
  -p:PublishReadyToRun=false --artifacts-path "$work/artifacts-win" -o "$work/win" > "$work/publish-win.log"
dotnet publish src/Game.Desktop -c Release -r linux-x64 --self-contained false -p:PublishSingleFile=false -p:PublishTrimmed=false \
  -p:PublishReadyToRun=false --artifacts-path "$work/artifacts-linux" -o "$work/linux" > "$work/publish-linux.log"
export WINEPREFIX="$work/prefix" WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0
wineboot -i > /dev/null 2>&1
win() { wine "$work/win/CannonClash.exe" "$@"; }
winpath() { echo "Z:${1//\//\\}"; }

golden=tests/Game.Tests/replays/golden
failed=0
for replay in "$golden"/level-*.replay; do
  name="$(basename "$replay" .replay)"
  mkdir -p "$work/$name"
  win --replay "$(winpath "$(pwd)/$replay")" --data-dir "$(winpath "$work/$name/data")" --report "$(winpath "$work/$name/report.json")" \
    > "$work/$name/out.txt" 2>&1 || { echo "$name: the Windows build failed to play the replay"; cat "$work/$name/out.txt"; failed=1; continue; }
  python3 - "$work/$name/report.json" "$golden/$name.report.json" "$golden/sounds.json" "$name" <<'PY' || failed=1
import json, sys
got, want, sounds, name = sys.argv[1:]
report = json.load(open(got, encoding="utf-8"))
played = report.pop("sounds", None)
if report != json.load(open(want, encoding="utf-8")):
    sys.exit(f"{name}: the Windows build's report of play differs from the golden one")
if played != json.load(open(sounds, encoding="utf-8")).get(name):
    sys.exit(f"{name}: the Windows build's sound counts differ from the golden ones")
PY
done

for seed in 1 7 42; do
  "$work/linux/CannonClash" --headless --autoplay --frames 6000 --seed "$seed" --data-dir "$work/seed$seed-linux" \
    --report "$work/seed$seed-linux.json" > /dev/null
  win --headless --autoplay --frames 6000 --seed "$seed" --data-dir "$(winpath "$work/seed$seed-win")" \
    --report "$(winpath "$work/seed$seed-win.json")" > /dev/null 2>&1
  cmp "$work/seed$seed-linux.json" "$work/seed$seed-win.json" || { echo "seed $seed: the Windows build's report differs from Linux's"; failed=1; }
done

# --help into the console the game was started from: `start /wait` starts it as the Windows shell does, handing the
# window program no output handles, so the text reaches the console (a terminal, through `script`) only through the
# game's attach to its parent's console. The whole text must arrive (as the redirected --help prints it; the console
# wraps it at its own width) and the exit code must be 0.
win --help > "$work/help-redirected.txt"
help_code=0
script -qec "wine start /wait /unix $(printf %q "$work/win/CannonClash.exe") --help" /dev/null > "$work/help-console.txt" || help_code=$?
python3 - "$work/help-redirected.txt" "$work/help-console.txt" "$help_code" <<'PY' || failed=1
import re, sys
def letters(path):  # the text without the console's escapes and without white space (the console wraps at its width)
    text = open(path, encoding="utf-8", errors="replace").read()
    return "".join(re.sub(r"\x1b\[[0-9;?]*[A-Za-z]|\x1b\][^\x07]*\x07", "", text).split())
want, got, code = letters(sys.argv[1]), letters(sys.argv[2]), int(sys.argv[3])
whole = len(want) > 500 and want in got
if not whole or code != 0:
    sys.exit(f"--help in a console under Wine: {'the whole text' if whole else f'not the whole text ({len(got)} of {len(want)} letters)'}, exit code {code}")
print(f"--help in a console under Wine: the whole text ({len(want)} letters), exit code 0")
PY

# zero-delay clicks on the end screen's NEXT LEVEL, in a window on a virtual screen of its own
wineserver -k 2> /dev/null || true
wineserver -w
.ci/on_screen 1280x1024x24 .ci/wine_clicks.sh "$work/win" 10 || failed=1
wineserver -k 2> /dev/null || true
[ "$failed" -eq 0 ] && echo "Windows build under Wine: every golden replay and the seeded reports as on Linux, --help in a console, every zero-delay click"
exit "$failed"
