#!/usr/bin/env bash
# Installs Rollaway for the current user, under ~/.local:
#   the build        ~/.local/lib/rollaway/   (and the command ~/.local/bin/rollaway)
#   the icon         $XDG_DATA_HOME/icons/hicolor/{48x48,128x128,256x256}/apps/rollaway.png
#   the menu entry   $XDG_DATA_HOME/applications/rollaway.desktop
# The player's progress ($XDG_DATA_HOME/rollaway) and log ($XDG_STATE_HOME/rollaway) are never touched.
#
# Usage: packaging/linux/install.sh [BUILD_DIR]
#   BUILD_DIR  a self-contained linux-x64 build (see the README's Install section); made with dotnet publish when left out
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=paths.sh
. "$here/paths.sh"

build="${1:-}"
if [ -z "$build" ]; then
  build="$here/../../out/linux-x64"
  echo "Building a self-contained linux-x64 Rollaway into $build ..."
  dotnet publish "$here/../../app" -c Release -r linux-x64 --self-contained -o "$build"
fi
if [ ! -x "$build/Rollaway" ]; then
  echo "install.sh: $build has no Rollaway program; pass the folder of a linux-x64 build" >&2
  exit 1
fi

# The build: copied beside the old one, then swapped in, so a failed copy leaves the old install working
mkdir -p "$(dirname "$ROLLAWAY_LIB")"
rm -rf "$ROLLAWAY_LIB.new"
cp -R "$build" "$ROLLAWAY_LIB.new"
rm -rf "$ROLLAWAY_LIB"
mv "$ROLLAWAY_LIB.new" "$ROLLAWAY_LIB"
mkdir -p "$(dirname "$ROLLAWAY_BIN")"
ln -sfn "$ROLLAWAY_LIB/Rollaway" "$ROLLAWAY_BIN"

# The icon, drawn by the game itself
icons="$(mktemp -d)"
trap 'rm -rf "$icons"' EXIT
"$ROLLAWAY_LIB/Rollaway" --write-icon "$icons" >/dev/null
for size in $ROLLAWAY_ICON_SIZES; do
  mkdir -p "$(dirname "$(rollaway_icon "$size")")"
  cp "$icons/rollaway-$size.png" "$(rollaway_icon "$size")"
done

# The menu entry, started by its full path (~/.local/bin is not on every desktop's PATH)
exec_arg="$ROLLAWAY_LIB/Rollaway"
exec_arg="${exec_arg//\\/\\\\\\\\}"
exec_arg="${exec_arg//\"/\\\"}"
exec_arg="${exec_arg//\`/\\\`}"
exec_arg="${exec_arg//\$/\\\$}"
exec_arg="${exec_arg//%/%%}"
mkdir -p "$(dirname "$ROLLAWAY_ENTRY")"
EXEC="\"$exec_arg\"" awk '/^Exec=/ { print "Exec=" ENVIRON["EXEC"]; next } { print }' "$here/rollaway.desktop" > "$ROLLAWAY_ENTRY"

# Menus and icon themes pick the new files up at once where these tools exist
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$(dirname "$ROLLAWAY_ENTRY")" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$ROLLAWAY_ICONS" || true

echo "Rollaway $("$ROLLAWAY_LIB/Rollaway" --version | sed 's/^Rollaway //') installed: run 'rollaway' or find it in the Games menu."
