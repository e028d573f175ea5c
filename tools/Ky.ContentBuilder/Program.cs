using Ky.ContentBuilder;
using Ky.Engine.Core;

// The builder uses the engine's readers to check content; their log lines are not for the console.
Log.ConsoleLevel = LogLevel.Error;
return ContentCommandLine.Run(args, Console.Out, Console.Error);
