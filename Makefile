# Tintaria's command surface. `make run` and `make test` do all the set-up on a fresh Debian machine.
SHELL := /bin/bash
DOTNET ?= dotnet
CONFIG ?= Release
ARGS ?=
PORT ?= 8080
CONTENT ?= library
APP := src/App/bin/$(CONFIG)/net10.0/tintaria.dll
export DOTNET_CLI_TELEMETRY_OPTOUT := 1
export DOTNET_NOLOGO := 1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE := 1

.PHONY: setup build run test clean

setup:
	@bash scripts/setup.sh

build: setup
	@$(DOTNET) build Tintaria.sln -c $(CONFIG) -v quiet -nologo -clp:ErrorsOnly

run: build
	@bash scripts/run-app.sh $(APP) $(ARGS)

test: build
	@bash scripts/test.sh $(CONFIG)

clean:
	@$(DOTNET) clean Tintaria.sln -v quiet -nologo >/dev/null
	@rm -rf out TestResults
