#!/bin/sh
# Shoots every screen in every language the game speaks, for looking at their texts: the looks scripts of
# data/scripts, each on a new save, into TestResults/screens/LANG/ (with each run's log beside its pictures).
#   tools/screens/shoot-all-languages.sh [-j JOBS] [LANG ...]
# Needs Xvfb (xvfb-run); builds the game once first. A run that fails is named at the end and makes the exit code 1.
set -eu
cd "$(dirname "$0")/../.."
out=TestResults/screens

if [ "${1:-}" = "--one" ]; then
    language=$2 script=$3
    data=$(mktemp -d)
    mkdir -p "$out/$language"
    status=0
    xvfb-run -a -s "-screen 0 1280x1024x24" app/bin/Debug/net10.0/SlotGame \
        --script "data/scripts/$script.script" --screenshot-dir "$out/$language" \
        --data-dir "$data" --seed 1 --language "$language" >"$out/$language/$script.log" 2>&1 || status=$?
    rm -rf "$data"
    [ "$status" -eq 0 ] || echo "failed ($status): $language $script, see $out/$language/$script.log"
    exit 0
fi

jobs=2
if [ "${1:-}" = "-j" ]; then
    jobs=$2
    shift 2
fi
languages=${*:-"en fr it de es ja ko ru pt zh-Hans zh-Hant"}

dotnet build app -v quiet -nologo >/dev/null
failures=$(for language in $languages; do
    for script in screens-looks store-looks texts-looks; do
        echo "$language $script"
    done
done | xargs -P "$jobs" -L 1 "$0" --one)
echo "screenshots in $out/"
if [ -n "$failures" ]; then
    echo "$failures"
    exit 1
fi
