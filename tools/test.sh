#!/usr/bin/env bash
# Runs every test of the game. The window tests need an X server; where Xvfb is missing and we
# may install packages (root with apt-get), it is installed first.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v Xvfb >/dev/null 2>&1; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing Xvfb and the Mesa GL drivers for the window tests..."
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri >/dev/null
  else
    echo "warning: Xvfb is not installed and cannot be installed here; the window tests will fail." >&2
  fi
fi

# Warnings fail the build here (and so in CI): the naming rules, nullable flow, banned calls.
dotnet build Kalvora.slnx -c Release -nologo -v quiet -warnaserror
dotnet test Kalvora.slnx -c Release --no-build -nologo "$@"
