#!/usr/bin/env bash
# Plays the newcomer's first hunt (newcomer.mvs: fresh data folder, person-like aim) once per seed and sums up
# the "measure:" lines: hunts won, bullet-camera flights, and seconds from START HUNT to the kill.
#   tests/scripts/measure-person-aim.sh [headless|window] [SEEDS] [PARALLEL]
# The window mode needs a display (DISPLAY=:N) and plays in real time.
set -u
mode=${1:-headless}; seeds=${2:-20}; par=${3:-4}
here=$(cd "$(dirname "$0")" && pwd); root=$(cd "$here/../.." && pwd)
out=$(mktemp -d); flags=""
[ "$mode" = headless ] && flags="--headless"
dotnet build -c Release "$root/src/Morvane.Desktop" >/dev/null || exit 2
for s in $(seq 1 "$seeds"); do
  ( LIBGL_ALWAYS_SOFTWARE=1 dotnet run --project "$root/src/Morvane.Desktop" -c Release --no-build -- $flags \
      --data-dir "$out/data$s" --seed "$s" --script "$here/newcomer.mvs" > "$out/run$s.log" 2>&1 ) &
  while [ "$(jobs -r | wc -l)" -ge "$par" ]; do sleep 1; done
done
wait
for s in $(seq 1 "$seeds"); do echo "seed $s $(grep -a -o 'measure: .*' "$out/run$s.log" | head -1)"; done
grep -a -h -o 'measure: .*' "$out"/run*.log | awk '
  { for (i = 2; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] }
    n++; won += v["won"]; cam += v["bulletcam"]; armed += v["armed"]; if (v["armed"] && !v["bulletcam"]) missed++
    if (v["kill_s"] >= 0) { k++; t += v["kill_s"]; if (min == "" || v["kill_s"] < min) min = v["kill_s"]; if (v["kill_s"] > max) max = v["kill_s"] } }
  END { printf "runs=%d won=%d bulletcam=%d armed=%d armed_without_bulletcam=%d kill_s_mean=%.2f min=%.2f max=%.2f\n", n, won, cam, armed, missed, k ? t / k : -1, min, max }'
rm -rf "$out"
