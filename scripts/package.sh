#!/usr/bin/env bash
# Builds the game as a native binary and packs it for Linux:
#   scripts/package.sh VERSION [OUT_DIR]
# makes OUT_DIR/bendgrid_VERSION_amd64.deb and OUT_DIR/bendgrid-VERSION-linux-x64.tar.gz (OUT_DIR: out/).
# Needs the .NET SDK, a C toolchain (clang or gcc) with zlib's headers, and dpkg-deb.
set -euo pipefail
cd "$(dirname "$0")/.."

version="${1:-}"
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
  echo "Usage: scripts/package.sh VERSION [OUT_DIR]   (VERSION as 1.2.3)" >&2
  exit 2
fi
out="$(mkdir -p "${2:-out}" && cd "${2:-out}" && pwd)"
id="app.bendgrid.Bendgrid"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

echo "Publishing the native binary $version..."
dotnet publish src/Bendgrid.Desktop -c Release -r linux-x64 -p:PublishAot=true -p:Version="$version" \
  -o "$work/publish" --nologo -v quiet >"$work/publish.log" 2>&1 || { cat "$work/publish.log" >&2; exit 1; }
# the binary is published stripped; its symbols (.dbg) and the managed debug files are not installed
rm -f "$work/publish/"*.dbg "$work/publish/"*.pdb
# The window library inside raylib is stripped but for the functions the game looks up in the symbol
# table (WindowLibrary.Needed and their anchor): without them clicks shorter than a frame are lost.
keep=(GetWindowHandle glfwInit glfwGetCurrentContext glfwSetMouseButtonCallback)
strip --strip-unneeded "${keep[@]/#/--keep-symbol=}" "$work/publish/libraylib.so"

root="$work/root"
lib="$root/usr/lib/bendgrid"
mkdir -p "$lib" "$root/usr/games" "$root/usr/share/doc/bendgrid" "$root/usr/share/man/man6" "$root/usr/share/metainfo" "$root/DEBIAN"
cp -r "$work/publish/." "$lib/"
find "$lib/Content" -type d -exec chmod 755 {} + ; find "$lib/Content" -type f -exec chmod 644 {} +
chmod 644 "$lib/libraylib.so"; chmod 755 "$lib/Bendgrid"

# the few symbols kept above make lintian see the library as unstripped, which it is on purpose
mkdir -p "$root/usr/share/lintian/overrides"
printf '%s\n' "bendgrid: unstripped-binary-or-object [usr/lib/bendgrid/libraylib.so]" >"$root/usr/share/lintian/overrides/bendgrid"
chmod 644 "$root/usr/share/lintian/overrides/bendgrid"

cat >"$root/usr/games/bendgrid" <<'EOF'
#!/bin/sh
exec /usr/lib/bendgrid/Bendgrid "$@"
EOF
chmod 755 "$root/usr/games/bendgrid"

# the desktop entry and the icons are the game's own (the same drawing as the window icon)
"$lib/Bendgrid" --write-desktop-files "$root/usr" >/dev/null
sed -i 's|^Exec=.*|Exec=bendgrid|' "$root/usr/share/applications/bendgrid.desktop"

today="$(date -u +%Y-%m-%d)"
cat >"$root/usr/share/metainfo/$id.metainfo.xml" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<component type="desktop-application">
  <id>$id</id>
  <metadata_license>CC0-1.0</metadata_license>
  <project_license>LicenseRef-proprietary</project_license>
  <name>Bendgrid</name>
  <summary>Bend lines until they draw the figure</summary>
  <developer id="app.bendgrid">
    <name>The Bendgrid developers</name>
  </developer>
  <description>
    <p>
      A line-bending puzzle played in a portrait window. Each level shows a small goal card with a
      figure on a grid of points and a large play card with one or two starting lines. Drag a line's
      middle onto another point and let go: the line bends through that point into two lines. The level
      is won when your lines cover exactly the goal figure.
    </p>
    <p>
      Three modes with hundreds of levels, hints that show the solution bend by bend, guided first
      levels, and full play with the keyboard as well as the mouse.
    </p>
  </description>
  <launchable type="desktop-id">bendgrid.desktop</launchable>
  <url type="homepage">https://bendgrid.example.org/</url>
  <categories>
    <category>Game</category>
    <category>LogicGame</category>
  </categories>
  <keywords>
    <keyword>puzzle</keyword>
    <keyword>lines</keyword>
  </keywords>
  <screenshots>
    <screenshot type="default">
      <caption>The main menu with one button per mode</caption>
      <image>https://bendgrid.example.org/screenshots/menu.png</image>
    </screenshot>
    <screenshot>
      <caption>A bend in progress on the first level</caption>
      <image>https://bendgrid.example.org/screenshots/board.png</image>
    </screenshot>
    <screenshot>
      <caption>A won level and its reward</caption>
      <image>https://bendgrid.example.org/screenshots/win-popup.png</image>
    </screenshot>
  </screenshots>
  <content_rating type="oars-1.1">
    <content_attribute id="money-purchasing">none</content_attribute>
  </content_rating>
  <supports>
    <control>pointing</control>
    <control>keyboard</control>
  </supports>
  <releases>
    <release version="$version" date="$today">
      <description>
        <p>This release of Bendgrid as a native Linux package.</p>
      </description>
    </release>
  </releases>
</component>
EOF

# the man page is the --help text in roff: the usage line, the description, one entry per option
"$lib/Bendgrid" --help | awk -v version="$version" -v today="$today" '
  function esc(s) { gsub(/\\/, "\\e", s); gsub(/-/, "\\-", s); return s }
  BEGIN { print ".TH BENDGRID 6 \"" today "\" \"bendgrid " version "\" \"Games\""; section = "" }
  NR == 1 { sub(/^Usage: /, ""); print ".SH NAME\nbendgrid \\- a line\\-bending puzzle"; print ".SH SYNOPSIS\n.B bendgrid\n[\\fIOPTION\\fR]..."; next }
  NR == 2 { print ".SH DESCRIPTION\n" esc($0); next }
  /^$/ { next }
  /^  +-/ && section != "exit" {
    if (section != "options") { print ".SH OPTIONS"; section = "options" }
    line = $0; sub(/^ +/, "", line)
    n = match(line, /   +/)
    if (n) { option = substr(line, 1, n - 1); text = substr(line, n); sub(/^ +/, "", text) } else { option = line; text = "" }
    print ".TP\n\\fB" esc(option) "\\fR"; if (text != "") print esc(text); next
  }
  /^          +/ && section == "options" { line = $0; sub(/^ +/, "", line); print esc(line); next }
  /^Exit status:/ { print ".SH EXIT STATUS"; section = "exit"; sub(/^Exit status: */, "") }
  /^Saves live/ { print ".SH FILES"; section = "files" }
  { print esc($0) }
' >"$work/bendgrid.6"
gzip -9n -c "$work/bendgrid.6" >"$root/usr/share/man/man6/bendgrid.6.gz"

cat >"$root/usr/share/doc/bendgrid/copyright" <<'EOF'
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Bendgrid

Files: *
Copyright: 2026 the Bendgrid developers
License: LicenseRef-proprietary
 All rights reserved.

Files: usr/lib/bendgrid/libraylib.so
Copyright: 2013-2025 Ramon Santamaria and contributors
License: Zlib
 This software is provided "as-is", without any express or implied warranty. In no event will the
 authors be held liable for any damages arising from the use of this software.
 .
 Permission is granted to anyone to use this software for any purpose, including commercial
 applications, and to alter it and redistribute it freely, subject to the following restrictions:
 1. The origin of this software must not be misrepresented; you must not claim that you wrote the
 original software. If you use this software in a product, an acknowledgment in the product
 documentation would be appreciated but is not required.
 2. Altered source versions must be plainly marked as such, and must not be misrepresented as being
 the original software.
 3. This notice may not be removed or altered from any source distribution.
EOF
printf 'bendgrid (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- The Bendgrid developers <packages@bendgrid.example.org>  %s\n' \
  "$version" "$version" "$(date -u -R)" | gzip -9n >"$root/usr/share/doc/bendgrid/changelog.gz"

size_kb="$(du -sk --exclude=DEBIAN "$root" | cut -f1)"
cat >"$root/DEBIAN/control" <<EOF
Package: bendgrid
Version: $version
Architecture: amd64
Maintainer: The Bendgrid developers <packages@bendgrid.example.org>
Installed-Size: $size_kb
Depends: libc6 (>= 2.34), zlib1g, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1
Recommends: libasound2
Section: games
Priority: optional
Homepage: https://bendgrid.example.org/
Description: line-bending puzzle game
 Each level shows a small goal figure on a grid of points and a large card with
 one or two starting lines. Drag a line's middle onto another point: the line
 bends through it into two lines. The level is won when the lines cover exactly
 the goal figure. Three modes, hints, guided first levels, mouse and keyboard.
EOF

deb="$out/bendgrid_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null

tarname="bendgrid-$version-linux-x64"
mkdir -p "$work/$tarname"
cp -r "$lib/." "$work/$tarname/"
cp -r "$root/usr/share" "$work/$tarname/share"
rm -rf "$work/$tarname/share/lintian" # a Debian matter only
tar -C "$work" --owner=0 --group=0 -czf "$out/$tarname.tar.gz" "$tarname"

echo "Wrote $deb ($(du -k "$deb" | cut -f1) KiB) and $out/$tarname.tar.gz; installed size $size_kb KiB."
