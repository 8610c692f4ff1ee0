#!/usr/bin/env bash
# Builds the packages a school installs, into dist/ (or the folder given):
#   zeduvaviv-VERSION-linux-x64.tar.gz   native build, its libraries and the assets
#   zeduvaviv_VERSION_amd64.deb          the same, installed under /usr/lib/zeduvaviv with a
#                                        desktop entry, an icon and /usr/bin/zeduvaviv
#   zeduvaviv-VERSION-win-x64.zip        Windows build (self-contained), assets and LEESMIJ.txt
# The shipped assets are checked to be the same bytes as the repository's.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

dist=$(realpath -m "${1:-dist}")
version=$(sed -nE 's/.*CurrentVersion = "v([0-9.]+) \(([0-9]+)\)".*/\1.\2/p' src/Qor/content/ContentSchema.cs)
[ -n "$version" ] || { echo "release: cannot read the version from ContentSchema.cs" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

# Debug symbols, documentation files and the linker's map stay out of the packages.
prune() { find "$1" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' -o -name '*.map' \) -delete; }

# Copies the assets beside the program and checks every byte came along.
ship_assets() {
  cp -a assets "$1/assets"
  diff -r assets "$1/assets" >/dev/null || { echo "release: the shipped assets differ from the repository's" >&2; exit 1; }
}

echo "== linux-x64, native"
quiet_publish() { dotnet publish src/Zeduvaviv -c Release --artifacts-path "$work/artifacts" -nologo -v quiet "$@" 2>&1 | { grep -E "error|warning IL" || true; }; return "${PIPESTATUS[0]}"; }
linux="$work/zeduvaviv"
quiet_publish -r linux-x64 -p:PublishAot=true -o "$linux"
prune "$linux"
ship_assets "$linux"
install -m 0644 tools/packaging/LEESMIJ.txt "$linux/LEESMIJ.txt"
tar -C "$work" -czf "$dist/zeduvaviv-$version-linux-x64.tar.gz" zeduvaviv
echo "   $dist/zeduvaviv-$version-linux-x64.tar.gz"

echo "== Debian package"
deb="$work/deb"
mkdir -p "$deb/DEBIAN" "$deb/usr/lib" "$deb/usr/bin" "$deb/usr/share/applications" \
         "$deb/usr/share/icons/hicolor/256x256/apps" "$deb/usr/share/doc/zeduvaviv"
cp -a "$linux" "$deb/usr/lib/zeduvaviv"
rm "$deb/usr/lib/zeduvaviv/LEESMIJ.txt"
install -m 0755 tools/packaging/zeduvaviv.sh "$deb/usr/bin/zeduvaviv"
install -m 0644 tools/packaging/zeduvaviv.desktop "$deb/usr/share/applications/zeduvaviv.desktop"
install -m 0644 assets/Art/AppIcon.png "$deb/usr/share/icons/hicolor/256x256/apps/zeduvaviv.png"
install -m 0644 tools/packaging/LEESMIJ.txt "$deb/usr/share/doc/zeduvaviv/LEESMIJ.txt"
# A commented example only: a live /etc file would be the package's, not the coordinator's.
install -m 0644 tools/packaging/config.json.example "$deb/usr/share/doc/zeduvaviv/config.json.example"
size=$(du -sk "$deb/usr" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" tools/packaging/debian-control > "$deb/DEBIAN/control"
dpkg-deb --root-owner-group --build "$deb" "$dist/zeduvaviv_${version}_amd64.deb" >/dev/null
echo "   $dist/zeduvaviv_${version}_amd64.deb"

echo "== win-x64"
# NativeAOT for Windows needs the Windows linker, which Linux does not have; a self-contained
# ReadyToRun build (trimmed) starts nearly as quickly and needs no .NET on the school's computers.
windows="$work/win/Zeduvaviv"
quiet_publish -r win-x64 --self-contained -p:PublishReadyToRun=true -p:PublishTrimmed=true -o "$windows"
prune "$windows"
ship_assets "$windows"
# Windows' Notepad reads CRLF best, and takes the text as UTF-8 (één, geïnstalleerd) in every
# version only with the byte-order mark.
{ printf '\xef\xbb\xbf'; sed 's/$/\r/' tools/packaging/LEESMIJ.txt; } > "$windows/LEESMIJ.txt"
rm -f "$dist/zeduvaviv-$version-win-x64.zip"
python3 - "$work/win" "$dist/zeduvaviv-$version-win-x64.zip" <<'EOF'
import os, sys, zipfile
root, out = sys.argv[1], sys.argv[2]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(root):
        for name in sorted(files):
            path = os.path.join(folder, name)
            z.write(path, os.path.relpath(path, root))
EOF
echo "   $dist/zeduvaviv-$version-win-x64.zip"
