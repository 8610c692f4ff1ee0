// The window host and options come with the executable's own work; this keeps the solution building.
return 0;
