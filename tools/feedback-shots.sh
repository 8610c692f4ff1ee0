#!/usr/bin/env bash
# Screenshots of the games at the moment they answer a tap, under Xvfb, to look at the answer
# feedback: for each game one of a right tap and one of a wrong one.
#   tools/feedback-shots.sh [OUTDIR] [GAME...]
set -uo pipefail
cd "$(dirname "$0")/.."
out=${1:-/tmp/zeduvaviv-feedback}
shift || true
games=("$@")
[ ${#games[@]} -gt 0 ] || games=(Letterverslinder Flatgebouw DeTijdTikt RivierOversteken Wonderlamp VakjesKleuren Letterrooster
  WoordPlakken Monsterspel Robots Sterrenmachine BitEetKoekjes BitSchietMetKruisboog Blokpuzzel BitWordtEenBal ZipVerdwijnt DongNiest Trapklimmen)
mkdir -p "$out"
dotnet build src/Zeduvaviv -v q -nologo >/dev/null || exit 1
for g in "${games[@]}"; do
  for answer in right wrong; do
    data=$(mktemp -d)
    # A random display number keeps clear of other Xvfb servers on a shared machine.
    if xvfb-run -a -n $((100 + RANDOM % 800)) -s "-screen 0 1920x1080x24" dotnet run --no-build --project src/Zeduvaviv -- \
        --data-dir "$data" --autoplay "$g" --packet 1 --wrong 0.5 --seed 7 --shot-at "$answer" \
        --screenshot "$out/$g-$answer.png" >"$out/$g-$answer.log" 2>&1; then
      # A game whose turns have one block (Dong niest) has no wrong tap: its shot shows the end.
      if grep -q "without such a tap" "$out/$g-$answer.log"; then echo "$out/$g-$answer.png (no $answer tap in this play: the end)"
      else echo "$out/$g-$answer.png"; fi
    else
      echo "skipped $g $answer: $(tail -1 "$out/$g-$answer.log" | cut -c1-160)"
    fi
    rm -rf "$data"
  done
done
