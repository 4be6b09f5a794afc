#!/usr/bin/env bash
# Kills the games API with SIGKILL in the middle of the load, starts it again on the same
# database, and lets the load driver check that every session answered 2xx is stored and that the
# clients' kept sessions arrived (stored = distinct keys sent).
#   bench/backend-kill.sh DATABASE [PORT] [SECONDS]
# DATABASE: an SQLite file, or a PostgreSQL connection string ("Host=...;Username=...;Database=...").
set -euo pipefail
cd "$(dirname "$0")/.."
database=$1
port=${2:-5193}
seconds=${3:-60}
dotnet build -c Release -v quiet src/Hush.Backend >/dev/null
dotnet build -c Release -v quiet bench/Hush.BackendLoad >/dev/null
backend=src/Hush.Backend/bin/Release/net10.0/Hush.Backend.dll
driver=bench/Hush.BackendLoad/bin/Release/net10.0/Hush.BackendLoad.dll
log=$(mktemp /tmp/hush-backend-kill.XXXXXX.log)

start_backend() {
  dotnet "$backend" --urls "http://127.0.0.1:$port" --database "$database" --token bench --rate-burst 100 >>"$log" 2>&1 &
  pid=$!
  for _ in $(seq 100); do
    grep -q "Now listening on: http://127.0.0.1:$port" "$log" 2>/dev/null && return
    sleep 0.2
  done
  echo "the backend did not start; see $log" >&2
  exit 1
}

start_backend
dotnet "$driver" --url "http://127.0.0.1:$port" --database "$database" --clients 200 --seconds "$seconds" &
driver_pid=$!
sleep $((seconds / 3))
echo "SIGKILL to the backend (pid $pid)"
kill -KILL "$pid"
wait "$pid" 2>/dev/null || true
sleep 3
echo "starting it again on the same database"
start_backend
wait "$driver_pid"
status=$?
kill "$pid"
wait "$pid" 2>/dev/null || true
echo "backend log: $log"
exit $status
