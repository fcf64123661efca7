#!/usr/bin/env bash
# Removes what install.sh put under ~/.local: the build, the command, the icon and the menu entry.
# The player's progress ($XDG_DATA_HOME/rollaway) and log ($XDG_STATE_HOME/rollaway) stay where they are.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
# shellcheck source=paths.sh
. "$here/paths.sh"

rm -rf "$ROLLAWAY_LIB" "$ROLLAWAY_LIB.new"
# Only our own link: a rollaway command that is something else is left alone
if [ -L "$ROLLAWAY_BIN" ] && [ "$(readlink "$ROLLAWAY_BIN")" = "$ROLLAWAY_LIB/Rollaway" ]; then rm -f "$ROLLAWAY_BIN"; fi
for size in $ROLLAWAY_ICON_SIZES; do rm -f "$(rollaway_icon "$size")"; done
rm -f "$ROLLAWAY_ENTRY"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$(dirname "$ROLLAWAY_ENTRY")" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$ROLLAWAY_ICONS" || true

echo "Rollaway removed; your progress is kept in ${XDG_DATA_HOME:-$HOME/.local/share}/rollaway."
