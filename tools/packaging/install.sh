#!/bin/sh
# Adds Sweet Trouble to the desktop's application menu for this user; the game stays in this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# Desktop entries quote a path with double quotes and escape \ " ` $ inside them; the folder name is
# taken literally (awk's index/substr, not a pattern), whatever characters it holds.
EXEC="\"$(printf '%s' "$here/SweetTrouble" | sed 's/[\\"`$]/\\&/g')\"" ICON="$here/sweet-trouble.svg" awk '
  function put(line, key, value,   i) {
    while ((i = index(line, key)) > 0) line = substr(line, 1, i - 1) value substr(line, i + length(key))
    return line
  }
  { print put(put($0, "@EXEC@", ENVIRON["EXEC"]), "@ICON@", ENVIRON["ICON"]) }
' "$here/sweet-trouble.desktop.in" > "$apps/sweet-trouble.desktop"
echo "Sweet Trouble is in the application menu now ($apps/sweet-trouble.desktop)."
echo "It also starts with: \"$here/SweetTrouble\""
