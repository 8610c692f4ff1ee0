return Zeduvaviv.Launcher.Run(args);
