#!/usr/bin/env bash
# Installs what a fresh Debian or Ubuntu machine with the .NET 10 SDK lacks: the fonts the app's
# Chinese texts and emoji need, and the X tools the window tests use. Safe to run again.
set -euo pipefail
need=()
for p in fonts-noto-cjk fonts-noto-color-emoji xvfb xauth xdotool; do
  dpkg -s "$p" >/dev/null 2>&1 || need+=("$p")
done
if [ ${#need[@]} -gt 0 ]; then
  sudo=""; [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "setup: installing ${need[*]}"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  fc-cache -f >/dev/null 2>&1 || true
fi
