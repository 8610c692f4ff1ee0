#!/usr/bin/env bash
# Types two new players' names into the real window through X key events, as fast as a quick
# adult types, each ended by Enter (the second without tapping the field again), and checks
# that both players were made with every letter. Keys that arrive while a frame is drawn (the
# caret blinks, so frames are drawn) must not be dropped, and a letter made with a dead key
# (the diaeresis of a Belgian keyboard, then e) must arrive whole.
# Usage: tools/window-typing-check.sh PROGRAM [ARGS...]   (PROGRAM: the built Zeduvaviv)
set -euo pipefail
[ $# -ge 1 ] || { echo "usage: $0 PROGRAM [ARGS...]" >&2; exit 2; }
work=$(mktemp -d)
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
n=$((300 + RANDOM % 600))
Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
sleep 1
# A Belgian keyboard, as at a Flemish school: its dead keys are keys of the layout.
DISPLAY=":$n" setxkbmap be
# X key names, and the name they type.
keys=(z o dead_diaeresis e a n a dead_diaeresis i s 1 2 3 4 5 6 7 8)
name=zoëanaïs12345678
DISPLAY=":$n" "$@" --data-dir "$work/data" --scene PlayerChooser_Scene --skip-splash >"$work/out.txt" 2>&1 & app=$!
# Without a sound card (as here) the program says so once its first frame is on screen: then it takes taps.
for _ in $(seq 150); do
  grep -qi "sound device" "$work/out.txt" 2>/dev/null && DISPLAY=":$n" xdotool search --name 'Zeduvaviv' >/dev/null 2>&1 && break; sleep 0.2
done
sleep 1
# The name field on "Wie speelt er?" (full screen, so canvas and screen agree).
DISPLAY=":$n" xdotool mousemove 528 910; sleep 0.3
DISPLAY=":$n" xdotool mousedown 1; sleep 0.1; DISPLAY=":$n" xdotool mouseup 1
sleep 0.5
for key in "${keys[@]}"; do
  DISPLAY=":$n" xdotool keydown "$key"; sleep 0.08; DISPLAY=":$n" xdotool keyup "$key"; sleep 0.03
done
DISPLAY=":$n" xdotool key Return
sleep 1
# The next name goes straight into the field Enter left ready, as an adult types a class list.
second=bo
for ((i = 0; i < ${#second}; i++)); do
  key=${second:i:1}
  DISPLAY=":$n" xdotool keydown "$key"; sleep 0.08; DISPLAY=":$n" xdotool keyup "$key"; sleep 0.03
done
DISPLAY=":$n" xdotool key Return
sleep 2
kill "$app" 2>/dev/null || true; wait "$app" 2>/dev/null || true
got=$(python3 -c "import sqlite3,sys; print('|'.join(r[0] for r in sqlite3.connect(sys.argv[1]).execute('select UserName from Qor_DB_User')))" "$work/data/Qor_DB.db" 2>/dev/null || true)
if [ "$got" = "$name|$second" ]; then echo "window typing: ok ($name, $second)"; else echo "window typing: FAILED, typed $name and $second, players made: '${got}'"; tail -5 "$work/out.txt"; exit 1; fi
