#!/usr/bin/env bash
# Builds and starts the client against the built-in local default.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Corvale.slnx -c Release -nologo -v quiet
exec dotnet src/Corvale/bin/Release/net10.0/Corvale.dll "$@"
