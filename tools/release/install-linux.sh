#!/usr/bin/env bash
# Installs Moonpenny Slots for the current user on a Linux desktop, or removes it again.
#
#   tools/release/install-linux.sh              publish a self-contained, ahead-of-time compiled build (ReadyToRun, one composite image with the runtime) and install it
#   tools/release/install-linux.sh --uninstall  remove everything the install put in place
#   tools/release/install-linux.sh --from DIR   install an existing published build from DIR instead
#
# Where things go (freedesktop conventions): the program in ~/.local/lib/moonpenny-slots, a launcher in
# ~/.local/bin, the desktop entry in ~/.local/share/applications and the icon in the hicolor theme under
# ~/.local/share/icons. The player's save (~/.local/share/moonpenny-slots) is kept by --uninstall.
set -euo pipefail
cd "$(dirname "$0")/../.."

app_id=moonpenny-slots
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
lib_dir=$HOME/.local/lib/$app_id
bin_link=$HOME/.local/bin/$app_id
entry=$data_home/applications/$app_id.desktop
icon=$data_home/icons/hicolor/256x256/apps/$app_id.png

refresh_caches() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib_dir"
  rm -f "$bin_link" "$entry" "$icon"
  refresh_caches
  echo "Moonpenny Slots is removed (the save in $data_home/$app_id is kept)."
  exit 0
fi

if [ "${1:-}" = "--from" ]; then
  published=$(realpath "${2:?--from needs the folder of a published build}")
else
  published=$(mktemp -d)
  trap 'rm -rf "$published"' EXIT
  dotnet publish app -c Release -r linux-x64 --self-contained -p:PublishSingleFile=false -p:PublishReadyToRun=true -o "$published" --nologo -v quiet
fi
[ -x "$published/SlotGame" ] || { echo "install: $published holds no SlotGame program" >&2; exit 1; }

rm -rf "$lib_dir"
mkdir -p "$lib_dir" "$(dirname "$bin_link")" "$(dirname "$entry")" "$(dirname "$icon")"
cp -r "$published"/. "$lib_dir"/
ln -sf "$lib_dir/SlotGame" "$bin_link"
cp data/art/png/title/app_icon.png "$icon"
cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.0
Name=Moonpenny Slots
GenericName=Slot machine
Comment=A five-reel slot machine played just for fun
Exec="$lib_dir/SlotGame"
TryExec=$lib_dir/SlotGame
Icon=$app_id
Terminal=false
Categories=Game;CardGame;
Keywords=slots;casino;reels;
StartupNotify=true
ENTRY
refresh_caches
echo "Moonpenny Slots is installed: run '$app_id' or pick it from the desktop's menu."
