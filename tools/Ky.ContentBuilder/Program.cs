using Ky.ContentBuilder;
using Ky.Engine.Core;
using Spectre.Console.Cli;

// The builder uses the engine's readers to check content; their log lines are not for the console.
Log.ConsoleLevel = LogLevel.Error;
var app = new CommandApp();
app.Configure(config =>
{
    config.SetApplicationName("ky-content");
    config.AddCommand<BuildCommand>("build")
        .WithDescription("Builds content sources into the package content folder and the content server tree.")
        .WithExample("build", "samples/Demo/content", "out/demo", "--server-version", "1.0.0.1", "--change", "bootstrap/bootstrap.u3d");
});
return app.Run(args);
