#!/usr/bin/env bash
# Screenshots of the main screens under Xvfb, to look at the whole product at once:
#   tools/screenshots.sh [OUTDIR] [SCENE...]
# Without scene names it takes the packet chooser, the game chooser and one game of each kind
# (a searching game, a timed reading game, the colouring game); a scene the program does not
# have yet is skipped with a line. Then the art's contact sheets go beside them.
set -uo pipefail
cd "$(dirname "$0")/.."
out=${1:-/tmp/zeduvaviv-shots}
shift || true
scenes=("$@")
[ ${#scenes[@]} -gt 0 ] || scenes=(SplashScreen PlayerChooser_Scene PacketChooser_Scene GameChooser_Scene_modified QorBaseGame RivierOversteken Robots VakjesKleuren Monsterspel)
mkdir -p "$out"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

dotnet build src/Zeduvaviv -v q -nologo >/dev/null || exit 1
for s in "${scenes[@]}"; do
  if xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --no-build --project src/Zeduvaviv -- \
      --data-dir "$data" --scene "$s" --screenshot "$out/$s.png" --after-frames 60 >"$out/$s.log" 2>&1; then
    echo "$out/$s.png"
  else
    echo "skipped $s: $(tail -1 "$out/$s.log" | cut -c1-160)"
  fi
done
dotnet run --project tools/ContentBuilder -- art --sheet "$out/sheet-interface.png" Art Art/Icons >/dev/null && echo "$out/sheet-interface.png"
dotnet run --project tools/ContentBuilder -- art --sheet "$out/sheet-cast.png" Art/Cast Art/Props >/dev/null && echo "$out/sheet-cast.png"
dotnet run --project tools/ContentBuilder -- art --sheet "$out/sheet-thumbnails.png" GameThumbnails PixelArt >/dev/null && echo "$out/sheet-thumbnails.png"
