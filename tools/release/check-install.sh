#!/usr/bin/env bash
# Publishes the game once, installs it into a throw-away home, validates the desktop entry, starts the
# installed build headless with no SDK on the path, and uninstalls it again, leaving nothing behind.
set -euo pipefail
cd "$(dirname "$0")/../.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

timeout 600 dotnet publish app -c Release -r linux-x64 --self-contained -o "$work/published" --nologo -v quiet
home=$work/home
mkdir -p "$home"
HOME=$home XDG_DATA_HOME= tools/release/install-linux.sh --from "$work/published"

entry=$home/.local/share/applications/moonpenny-slots.desktop
desktop-file-validate "$entry"
[ -f "$home/.local/share/icons/hicolor/256x256/apps/moonpenny-slots.png" ] || { echo "check-install: no icon" >&2; exit 1; }

# The installed program starts without the SDK: no dotnet on the path and no DOTNET_ROOT.
printf 'wait 5\nstate\nexpect states.0 GameStateSlots\n' > "$work/start.script"
env -i HOME="$home" PATH=/usr/bin:/bin timeout 120 "$home/.local/bin/moonpenny-slots" --headless \
  --script "$work/start.script" --data-dir "$work/save" --seed 1 > "$work/run.log" 2>&1 || {
  echo "check-install: the installed build did not start headless" >&2
  tail -20 "$work/run.log" >&2
  exit 1
}

HOME=$home XDG_DATA_HOME= tools/release/install-linux.sh --uninstall
left=$(find "$home" -mindepth 1 -not -type d -not -name "*.cache" | head -5)
[ -z "$left" ] || { echo "check-install: the uninstall left $left" >&2; exit 1; }
echo "check-install: installed, validated, started without the SDK and removed"
