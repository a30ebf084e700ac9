#!/bin/sh
# Takes Sweet Trouble out of the application menu. Saved progress stays unless --purge is given.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
rm -f "${XDG_DATA_HOME:-$HOME/.local/share}/applications/sweet-trouble.desktop"
if [ "${1:-}" = "--purge" ]; then
  rm -rf "${XDG_DATA_HOME:-$HOME/.local/share}/sweet-trouble"
  echo "Saved progress removed."
fi
echo "Removed from the application menu. Delete the folder $here to remove the game itself."
