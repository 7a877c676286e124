#!/usr/bin/env bash
# The headless horde before and after, side by side in one run (see compare.sh): ROUNDS runs of FRAMES
# frames each side on core CORE ("all": unpinned).
#   bash bench/horde-compare.sh [BASE] [CORE] [ROUNDS] [FRAMES]
set -euo pipefail
exec bash "$(dirname "$0")/compare.sh" horde-run "${1:-200b959}" "${2:-3}" "${3:-3}" --frames "${4:-1200}"
