#!/usr/bin/env bash
# Checks the packages tools/release.sh made, as a school would use them (needs root for the
# Debian package, and Xvfb): the native build autoplays every game of packet 1 to its star;
# the Debian package installs, starts from its desktop entry under Xvfb, shows its first
# screen and keeps its data in the user's own folder; where Wine is installed, the Windows
# build plays a game and shows its first screen too. Usage: release-smoke.sh [DIST]
set -euo pipefail
cd "$(dirname "$0")/.."
dist=$(realpath "${1:-dist}")
work=$(mktemp -d)
started=()
# The package is removed again afterwards unless it was installed before.
was_installed=$(dpkg-query -W -f='${Status}' zeduvaviv 2>/dev/null | grep -c "install ok installed" || true)
cleanup() {
  for pid in "${started[@]}"; do kill "$pid" 2>/dev/null || true; done
  [ "$was_installed" = 1 ] || DEBIAN_FRONTEND=noninteractive apt-get remove -y -qq zeduvaviv >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT
display() { echo $((100 + RANDOM % 800)); }
failed=0
fail() { echo "release smoke: $*" >&2; failed=1; }

# A screenshot of the whole virtual screen is a real picture, not one flat colour.
screen_shows_something() {
  xwd -root -silent -display "$1" > "$work/screen.xwd"
  python3 - "$work/screen.xwd" <<'EOF'
import sys
data = open(sys.argv[1], "rb").read()
# Every 997th pixel of the whole screen (past the header): the letterbox bars alone are one colour.
pixels = {data[i:i + 4] for i in range(len(data) // 2 % 4, len(data) - 4, 4 * 997)}
sys.exit(0 if len(pixels) > 50 else 1)
EOF
}

echo "== native build: every game of packet 1"
tar -C "$work" -xzf "$dist"/zeduvaviv-*-linux-x64.tar.gz
native="$work/zeduvaviv/Zeduvaviv"
# The games of packet 1, from the game list (scene name first, packets in the seventh column).
games=$(awk -F'\t' '!/^#/ && $1 != "" && (","$7",") ~ /,1,/ { print $1 }' content/games.tsv)
for game in $games; do
  if line=$("$native" --autoplay "$game" --packet 1 --data-dir "$work/native-data" 2>"$work/err.txt" | tail -1) \
     && [[ "$line" == *"stars=1"* || "$line" == *"scene=WOORDINFO"* ]]; then
    echo "   $line"
  else
    fail "native autoplay of $game: ${line:-no summary} $(tail -2 "$work/err.txt")"
  fi
done

echo "== Debian package: install, start from the desktop entry"
export DEBIAN_FRONTEND=noninteractive
apt-get install -y -qq "$dist"/zeduvaviv_*_amd64.deb >/dev/null
entry=/usr/share/applications/zeduvaviv.desktop
[ -f "$entry" ] && [ -f /usr/share/icons/hicolor/256x256/apps/zeduvaviv.png ] || fail "desktop entry or icon missing"
home="$work/home"
mkdir -p "$home"
n=$(display)
Xvfb ":$n" -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
started+=($!)
sleep 1
# gio starts the entry as a desktop does, for a user whose home is a fresh folder.
HOME="$home" XDG_DATA_HOME= DISPLAY=":$n" gio launch "$entry" >"$work/installed.txt" 2>&1
sleep 6
pid=$(DISPLAY=":$n" xdotool search --name '^Zeduvaviv$' getwindowpid 2>/dev/null | head -1 || true)
if [ -n "$pid" ]; then
  started+=("$pid")
  screen_shows_something ":$n" || fail "the installed program's window is blank"
  [ -f "$home/.local/share/zeduvaviv/zeduvaviv.log" ] || fail "no data folder in the user's home"
  grep -q "Cannot\|failed" "$home/.local/share/zeduvaviv/zeduvaviv.log" && grep "Cannot\|failed" "$home/.local/share/zeduvaviv/zeduvaviv.log" | head -3
  echo "   started from $entry: window of process $pid, data in ~/.local/share/zeduvaviv"
else
  fail "no window after starting $entry"
fi

mkdir -p "$work/win"
python3 -c "import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])" "$dist"/zeduvaviv-*-win-x64.zip "$work/win"
# A windowed program (subsystem 2): a shortcut to it opens no console window beside the game.
subsystem=$(python3 -c "import struct, sys; d = open(sys.argv[1], 'rb').read(); pe = struct.unpack_from('<I', d, 0x3C)[0]; print(struct.unpack_from('<H', d, pe + 24 + 68)[0])" "$work/win/Zeduvaviv/Zeduvaviv.exe")
[ "$subsystem" = 2 ] && echo "== Windows build: a windowed program (no console window)" || fail "Zeduvaviv.exe has PE subsystem $subsystem, not 2 (windowed)"

if command -v wine64 >/dev/null || [ -x /usr/lib/wine/wine64 ]; then
  echo "== Windows build under Wine"
  wine=$(command -v wine64 || echo /usr/lib/wine/wine64)
  export WINEPREFIX="$work/wineprefix" WINEDEBUG=-all
  (cd "$work/win/Zeduvaviv" && "$wine" Zeduvaviv.exe --autoplay Letterverslinder --packet 1 --data-dir 'Z:'"$work/win-data" 2>/dev/null | tail -1 | tee "$work/wine.txt")
  grep -q "stars=1" "$work/wine.txt" || fail "the Windows build did not play Letterverslinder to its star"
  # A Wine server keeps the display its first program had; each run below waits for a fresh one.
  wine_idle() { "$(dirname "$wine")/wineserver" -w 2>/dev/null || wineserver -w 2>/dev/null || true; }
  # With no display, the window says so and ends with 1, as on Linux (not a crash).
  wine_idle
  code=0
  (cd "$work/win/Zeduvaviv" && env -u DISPLAY "$wine" Zeduvaviv.exe --frames 5 --data-dir 'Z:'"$work/win-data" >"$work/wine-nodisplay.txt" 2>&1) || code=$?
  [ "$code" = 1 ] && grep -q "Cannot open a window: there is no display" "$work/wine-nodisplay.txt" && echo "   no display: a clear message, exit code 1" \
    || { tail -3 "$work/wine-nodisplay.txt"; fail "the Windows build without a display ended with $code, not its message and 1"; }
  wine_idle
  (cd "$work/win/Zeduvaviv" && xvfb-run -a -n "$(display)" -s "-screen 0 1920x1080x24" "$wine" Zeduvaviv.exe --screenshot 'Z:'"$work/wine.png" --after-frames 20 --data-dir 'Z:'"$work/win-data" >"$work/wine-window.txt" 2>&1) || grep -v "^   at" "$work/wine-window.txt" | tail -12
  [ -s "$work/wine.png" ] && python3 .ci/check_png.py "$work/wine.png" && echo "   window screenshot under Wine" || fail "the Windows build showed no window under Wine"
else
  echo "== Windows build: Wine is not installed, not run"
fi

[ "$failed" -eq 0 ] && echo "release smoke: ok"
exit "$failed"
