#!/usr/bin/env bash
# Installs the Debian packages the app, its tests and its tools need.
# Quiet and quick when everything is already there.
set -euo pipefail

packages=(
  libgtk-3-0            # OpenCV's official Linux runtime links against GTK
  libgl1 libgl1-mesa-dri libglx-mesa0 libegl1   # OpenGL 3.3 (software rendering under Xvfb)
  libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxkbcommon0
  libasound2            # audio output; the app runs silently without a device
  libfontconfig1        # SkiaSharp's font lookup
  fonts-noto-core       # Latin and Gujarati coverage for labels
  xvfb xauth            # a display for window tests on a headless machine
  ffmpeg                # MP4 recording and video encoding
  libopenal1            # the recording's microphone (OpenAL Soft capture)
  pulseaudio pulseaudio-utils   # a sound server with a null sink, whose monitor is the microphone in the capture test
  xdg-user-dirs         # xdg-user-dir: where the user's pictures and videos folders are
  poppler-utils         # pdftoppm, to check printable pages
  curl                  # download benchmarks' baseline
  opencv-doc            # OpenCV's planar benchmark photographs (graf1/graf3 with H1to3p) for the tracking bench
)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if ((${#missing[@]})); then
  echo "setup: installing ${missing[*]}"
  sudo=""
  if [ "$(id -u)" != 0 ]; then sudo="sudo"; fi
  export DEBIAN_FRONTEND=noninteractive
  $sudo apt-get update -qq
  $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "setup: the .NET 10 SDK is required (https://dot.net); install it and run again" >&2
  exit 1
fi
