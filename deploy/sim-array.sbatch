#!/bin/bash
# A sweep as a Slurm job array: each task plays one shard (qentor reads SLURM_ARRAY_TASK_ID,
# _MIN, _MAX, _STEP and _COUNT) and writes its JSON lines to the shared folder as
# shard-ID.jsonl. Submit with as many tasks as shards:
#   sbatch --array=0-15 deploy/sim-array.sbatch
# and once every task is done, merge (see the README):
#   qentor sim-report "$RESULTS"/shard-*.jsonl --out "$RESULTS/report" --merged "$RESULTS/all.jsonl"
# QENTOR (the executable, e.g. "apptainer exec qentor-sim.sif /opt/qentor/qentor"), RESULTS,
# MATCHES and SEED may be set in the environment.
#SBATCH --job-name=qentor-sweep
#SBATCH --array=0-15
#SBATCH --cpus-per-task=8
#SBATCH --mem=4G
#SBATCH --time=04:00:00
#SBATCH --output=qentor-sweep-%A_%a.log
set -euo pipefail

QENTOR=${QENTOR:-/opt/qentor/qentor}
RESULTS=${RESULTS:-$HOME/qentor-sweep}
MATCHES=${MATCHES:-1000000}
SEED=${SEED:-1}

mkdir -p "$RESULTS"
out="$RESULTS/shard-$SLURM_ARRAY_TASK_ID.jsonl"
export QENTOR_LOG_FILE=off
export QENTOR_DATA_DIR="${TMPDIR:-/tmp}/qentor-${SLURM_ARRAY_JOB_ID:-0}-$SLURM_ARRAY_TASK_ID"

# The lines go to a temporary name first, so a task killed midway leaves no file that looks whole.
# shellcheck disable=SC2086 # QENTOR may be a command with its arguments.
$QENTOR sim --matches "$MATCHES" --seed "$SEED" --json --shard auto --jobs "${SLURM_CPUS_PER_TASK:-1}" > "$out.part"
mv "$out.part" "$out"
