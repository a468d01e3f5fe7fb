#!/usr/bin/env bash
# Installs the system packages Glimmerly Tunes needs when they are missing (Debian/Ubuntu, apt-get).
# Usage: scripts/ensure-deps.sh [run|test]
set -euo pipefail

purpose=${1:-run}

# Fonts (DejaVu; Dancing Script for the handwritten sticker style; the fallback faces the build copies into the
# app for Arabic and Urdu, Hindi, and Japanese and Chinese), drawing (fontconfig for SkiaSharp), the window
# (OpenGL, X11 and sound libraries of raylib), and ffmpeg, which encodes the movies and the sample themes' songs.
packages=(fonts-dejavu-core fonts-dancingscript fonts-hosny-amiri fonts-lohit-deva fonts-droid-fallback libfontconfig1 libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 ffmpeg)
if [ "$purpose" = test ]; then
  # The window test runs under a virtual X server.
  packages+=(xvfb xauth)
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH): install it, then run this again." >&2
  exit 1
fi

if ! command -v dpkg-query >/dev/null 2>&1; then
  echo "Not a Debian-based system: make sure these packages (or their equivalents) are installed: ${packages[*]}" >&2
  exit 0
fi

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    # libasound2 has a t64 successor on newer releases.
    if [ "$p" = libasound2 ] && dpkg-query -W -f='${Status}' libasound2t64 2>/dev/null | grep -q "install ok installed"; then
      continue
    fi
    missing+=("$p")
  fi
done

[ ${#missing[@]} -eq 0 ] && exit 0

echo "Installing missing system packages: ${missing[*]}"
if [ "$(id -u)" -eq 0 ]; then
  sudo=""
elif command -v sudo >/dev/null 2>&1; then
  sudo="sudo"
else
  echo "These packages are missing and there are no root rights to install them: ${missing[*]}" >&2
  echo "Install them with: apt-get install ${missing[*]}" >&2
  exit 1
fi

export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
echo "Installed: ${missing[*]}"
