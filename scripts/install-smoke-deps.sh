#!/usr/bin/env bash
# Installs what the window smoke test needs on a Debian-like machine: an X server in memory (Xvfb),
# xauth for xvfb-run, and Mesa's software OpenGL. Quiet and idempotent: does nothing when all are there.
set -euo pipefail

need=()
have_pkg() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }
for p in xvfb xauth libgl1-mesa-dri libglx-mesa0 mesa-utils; do
  have_pkg "$p" || need+=("$p")
done

if [ "${#need[@]}" -eq 0 ]; then
  exit 0
fi

if ! command -v apt-get >/dev/null 2>&1; then
  echo "install-smoke-deps: apt-get not found; please install: ${need[*]}" >&2
  exit 1
fi

SUDO=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then SUDO="sudo"; else
    echo "install-smoke-deps: not root and no sudo; please install: ${need[*]}" >&2
    exit 1
  fi
fi

export DEBIAN_FRONTEND=noninteractive
$SUDO apt-get update -qq >/dev/null
$SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
echo "install-smoke-deps: installed ${need[*]}"
