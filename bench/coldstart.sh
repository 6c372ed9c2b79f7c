#!/usr/bin/env bash
# Cold start and memory of the headless client: seconds from process start to the module's "Main.Init" line,
# with the development server and without it (the launcher then retries before taking the packaged module),
# and the peak working set of a 600-frame headless run. Usage: bash bench/coldstart.sh
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out="$(mktemp -d)"
trap 'kill "${server:-0}" 2>/dev/null || true; rm -rf "$out"' EXIT

dotnet build src/App -c Release -o "$out/app" -v q -nologo >/dev/null
dotnet build src/DevServer -c Release -o "$out/server" -v q -nologo >/dev/null

# Prints seconds to the Init line and how many retry lines came before it.
time_to_init() {
    local data="$1"; shift
    local start end
    start=$(date +%s.%N)
    dotnet "$out/app/Morvane.dll" --headless --frames 2000 --log-console --data-dir "$data" "$@" 2>&1 |
        while IFS= read -r line; do
            case "$line" in
                *retry*) echo retry >> "$data.retries" ;;
                *"[zmhotfix] Main.Init("*) date +%s.%N > "$data.init"; break ;;
            esac
        done || true
    end=$(cat "$data.init" 2>/dev/null || echo 0)
    local retries=0
    [[ -f "$data.retries" ]] && retries=$(wc -l < "$data.retries")
    if [[ "$end" == 0 ]]; then
        echo "no Init line"
    else
        python3 -c 'import sys; print("%.2f s (%s retry lines)" % (float(sys.argv[2]) - float(sys.argv[1]), sys.argv[3]))' "$start" "$end" "$retries"
    fi
}

port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
dotnet "$out/server/DevServer.dll" --urls "http://127.0.0.1:$port" --root content/DevServer >/dev/null 2>&1 &
server=$!
for _ in $(seq 100); do curl -fs "http://127.0.0.1:$port/_admin/records" >/dev/null 2>&1 && break; sleep 0.1; done
python3 - "$port" > "$out/endpoints.json" <<'PY'
import json, sys
root = "http://127.0.0.1:%s" % sys.argv[1]
s = {"apiRoot": root + "/api/", "configRoot": root + "/", "cdnRoot": root, "reportServer": root}
print(json.dumps({"production": s, "test": s}))
PY
echo "cold start, with the development server: $(time_to_init "$out/with" --endpoints "$out/endpoints.json")"
kill "$server"; wait "$server" 2>/dev/null || true; server=
echo "cold start, without a server:            $(time_to_init "$out/without" --endpoints "$out/endpoints.json")"

/usr/bin/time -f '%M' -o "$out/rss" dotnet "$out/app/Morvane.dll" --headless --frames 600 --data-dir "$out/rss-data" >/dev/null 2>&1 || true
echo "peak working set, 600 headless frames:   $(( $(cat "$out/rss") / 1024 )) MiB"
