@echo off
rem Starts Glassfall from the folder this file is in; every option passes through.
start "" "%~dp0Glassfall.Desktop.exe" %*
