/*
 * Hands the arguments to the command line.
 */
using HushHeist.Desktop;

// The returned value becomes the process's exit code.
return HushHeist.Desktop.CommandLine.Run(args, GameHost.Run);
