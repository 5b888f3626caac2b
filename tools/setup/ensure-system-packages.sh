#!/usr/bin/env bash
# Makes sure the Debian packages listed in system-packages are installed: installs the missing ones with
# apt-get when it can (root), otherwise names them and the command that installs them, and fails.
set -u
list="$(dirname "${BASH_SOURCE[0]}")/system-packages"
mapfile -t wanted < <(sed -e 's/#.*//' -e 's/[[:space:]]//g' "$list" | grep -v '^$')

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${wanted[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
  done
else
  # Not Debian: the tools the smoke tests start are what can be checked.
  for tool in xvfb-run xauth xdotool xwininfo; do
    command -v "$tool" >/dev/null 2>&1 || missing=("${wanted[@]}")
  done
fi
[ ${#missing[@]} -eq 0 ] && exit 0

if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "Installing the system packages the tests need: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null && exit 0
  echo "apt-get could not install: ${missing[*]}" >&2
  exit 1
fi
echo "The tests need these system packages: ${missing[*]}; install them with: sudo apt-get install ${missing[*]}" >&2
exit 1
