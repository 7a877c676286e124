#!/usr/bin/env bash
# A level started from the campaign before and after, side by side in one run (see compare.sh): the
# longest frame from the launch until a second after the player is in; every round a new process, so the
# start is cold as a player's first level is.
#   bash bench/level-start-compare.sh [BASE] [CORE] [ROUNDS] [LEVEL]
set -euo pipefail
exec bash "$(dirname "$0")/compare.sh" level-start "${1:-b8556b2}" "${2:-3}" "${3:-3}" --scene "${4:-map1}" --rounds 1
