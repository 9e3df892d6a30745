# Sourced by the tools: installs the Debian packages they need when missing, as root or through sudo.

# Prints "sudo" unless this shell already runs as root.
as_root() { [ "$(id -u)" -eq 0 ] || echo sudo; }

need_debian_packages() {
  local missing=() p
  for p in "$@"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
  [ ${#missing[@]} -eq 0 ] && return 0
  $(as_root) apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $(as_root) apt-get install -y -qq "${missing[@]}" >/dev/null
}
