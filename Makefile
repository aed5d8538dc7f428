# Tintaria's command surface. `make run` and `make test` do all the set-up on a fresh Debian machine.
SHELL := /bin/bash
DOTNET ?= dotnet
CONFIG ?= Release
ARGS ?=
PORT ?= 8080
CONTENT ?= library/content
APP := src/App/bin/$(CONFIG)/net10.0/tintaria.dll
TOOLS := src/Tools/bin/$(CONFIG)/net10.0/tintaria-tools.dll
BENCH := bench/bin/$(CONFIG)/net10.0/tintaria-bench.dll
XVFB := xvfb-run -a -s "-screen 0 1920x1400x24"
export DOTNET_CLI_TELEMETRY_OPTOUT := 1
export DOTNET_NOLOGO := 1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE := 1

.PHONY: setup build run test content validate serve bench track capture fuzz clean

setup:
	@bash scripts/setup.sh

# Quiet when all is well (the SDK prints its summary even at -v quiet); the whole output when the build fails.
build: setup
	@out="$$($(DOTNET) build Tintaria.sln -c $(CONFIG) -v quiet -nologo -clp:ErrorsOnly 2>&1)" || { printf '%s\n' "$$out"; exit 1; }

# Builds the sample library when it is missing or older than its sources, then runs the app on it.
run: build
	@bash scripts/content-if-stale.sh $(TOOLS)
	@bash scripts/run-app.sh $(APP) $(ARGS)

test: build
	@bash scripts/content-if-stale.sh $(TOOLS)
	@bash scripts/test.sh $(CONFIG)

content: build
	@$(DOTNET) $(TOOLS) content --out library/content

validate: build
	@bash scripts/content-if-stale.sh $(TOOLS)
	@$(DOTNET) $(TOOLS) validate --library library

serve: build
	@bash scripts/content-if-stale.sh $(TOOLS)
	@$(DOTNET) $(TOOLS) serve --port $(PORT) --content $(CONTENT)

bench: build
	@bash scripts/content-if-stale.sh $(TOOLS)
	@$(XVFB) $(DOTNET) $(BENCH) $(if $(ARGS),$(ARGS),--quick)

track: build
	@bash scripts/content-if-stale.sh $(TOOLS)
	@$(DOTNET) $(TOOLS) track --root library/datasets $(ARGS)

# Lifts the drawing's colours off the page in pictures or a video, as the app does (off screen, under Xvfb).
capture: build
	@bash scripts/content-if-stale.sh $(TOOLS)
	@$(XVFB) $(DOTNET) $(TOOLS) capture --root library/datasets $(ARGS)

# Damages the built library's inputs and feeds them to the app's readers (ARGS="--mutants 100000 --seed 7").
fuzz: build
	@bash scripts/content-if-stale.sh $(TOOLS)
	@$(DOTNET) $(TOOLS) fuzz --library library $(ARGS)

clean:
	@$(DOTNET) clean Tintaria.sln -v quiet -nologo >/dev/null
	@rm -rf out TestResults library
