// Attaches console output on Windows first, then returns the launcher's exit code.
if (OperatingSystem.IsWindows()) Zeduvaviv.WindowsConsole.AttachToParent();
return Zeduvaviv.Launcher.Run(args);
