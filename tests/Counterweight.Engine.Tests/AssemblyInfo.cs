// Each test owns its run (its world and run context), so the tests of this assembly run in parallel.
