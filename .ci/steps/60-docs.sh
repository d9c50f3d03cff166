# Documentation, packages and the Linux install, checked after the tests: the API reference and articles
# build with no broken reference, the packages pack and a sample runs from them, and the published game
# installs with a valid desktop entry, starts without the SDK and uninstalls.
need_packages="$need_packages desktop-file-utils unzip"

after_docs() {
  local status=0
  dotnet tool restore >/dev/null || return 1
  (cd docs && timeout 600 dotnet docfx docfx.json --warningsAsErrors --logLevel warning) || { echo "docs: the documentation does not build cleanly" >&2; status=1; }
  tools/release/check-packages.sh "$(mktemp -d)/packages" || status=1
  tools/release/check-install.sh || status=1
  return "$status"
}
