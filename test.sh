#!/usr/bin/env bash
# The test command: installs what the tests need when it is missing, then runs every test project with
# `dotnet test` and prints one line of totals. The steps live in .ci/run, so that CI runs exactly this.
exec "$(dirname "$0")/.ci/run" "$@"
