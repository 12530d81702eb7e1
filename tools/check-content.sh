#!/usr/bin/env bash
# Rebuilds the content library into a temporary folder and fails when it differs from the committed content/.
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
dotnet run --project "$repo/tools/HueCube.ContentBuilder" -c Release -- --out "$tmp/content" --docs "$tmp/docs" >/dev/null
if diff -r -q "$repo/content" "$tmp/content"; then
  echo "content/ matches the builder's output"
else
  echo "content/ differs from the builder's output: run dotnet run --project tools/HueCube.ContentBuilder" >&2
  exit 1
fi
