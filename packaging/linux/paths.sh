# Where install.sh puts things and uninstall.sh takes them away again (sourced by both)
if [ -z "${HOME:-}" ]; then echo "HOME is not set" >&2; exit 1; fi
# A relative XDG_DATA_HOME is to be ignored, as the game itself does
case "${XDG_DATA_HOME:-}" in
  /*) data_home="$XDG_DATA_HOME" ;;
  *) data_home="$HOME/.local/share" ;;
esac
ROLLAWAY_LIB="$HOME/.local/lib/rollaway"
ROLLAWAY_BIN="$HOME/.local/bin/rollaway"
ROLLAWAY_ENTRY="$data_home/applications/rollaway.desktop"
ROLLAWAY_ICONS="$data_home/icons/hicolor"
ROLLAWAY_ICON_SIZES="48 128 256"
rollaway_icon() { printf '%s/%sx%s/apps/rollaway.png' "$ROLLAWAY_ICONS" "$1" "$1"; }
