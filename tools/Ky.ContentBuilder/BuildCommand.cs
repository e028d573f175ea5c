/*
 * Turns the command line of a content build into BuildOptions, runs the builder and reports the
 * outcome as console text and an exit code. Settings declares the arguments with their defaults,
 * and its Validate rejects malformed versions and an empty bundle key before Execute runs. Execute
 * makes the paths absolute and calls Build, which picks between a plain run and one with a live
 * status line. A success goes to the Output console with exit code 0; the failures it catches go
 * to the Error console with ContentCommandLine.BuildFailed.
 */
using System.ComponentModel;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Ky.ContentBuilder;

/// <summary><c>build &lt;source&gt; &lt;out&gt;</c>: builds content sources into the package and server trees.</summary>
public sealed class BuildCommand : Command<BuildCommand.Settings>
{
    public sealed class Settings : CommandSettings
    {
        [CommandArgument(0, "<source>")]
        [Description("The content source folder (config/, scenes/, resources/, bundles/, lua/, fonts/).")]
        public string Source { get; init; } = "";

        [CommandArgument(1, "<out>")]
        [Description("The output folder; package/ and server/ are written below it.")]
        public string Output { get; init; } = "";

        /// <summary>
        /// Execute passes this value on explicitly, so it replaces the default of the same name in
        /// BuildOptions. A changed default has to be set in both places if command-line builds and
        /// builds started from code are to agree; the same holds for the asset version, asset root
        /// and platform.
        /// </summary>
        [CommandOption("--package-version <VERSION>")]
        [Description("The package (app) version. Default 1.0.1.0.")]
        public string PackageVersion { get; init; } = "1.0.1.0";

        [CommandOption("--asset-version <VERSION>")]
        [Description("The content version shipped in the package. Default 1.0.0.0.")]
        public string AssetVersion { get; init; } = "1.0.0.0";

        [CommandOption("--server-version <VERSION>")]
        [Description("The content version the server offers. Default: the package's.")]
        public string? ServerVersion { get; init; }

        [CommandOption("--change <BUNDLE>")]
        [Description("A bundle that differs in the server version (repeatable), e.g. --change ui/main.u3d --change lua.u3d.")]
        public string[] Changed { get; init; } = [];

        [CommandOption("--asset-root <URL>")]
        [Description("The content server root written into the server version document. Default http://127.0.0.1:8080.")]
        public string AssetRoot { get; init; } = "http://127.0.0.1:8080";

        [CommandOption("--platform <NAME>")]
        [Description("The platform folder and manifest bundle name. Default Android.")]
        public string Platform { get; init; } = "Android";

        [CommandOption("--bootstrap-archive")]
        [Description("Also write the enciphered bootstrap archive (bundle key + \".zip\") into the package.")]
        public bool BootstrapArchive { get; init; }

        [CommandOption("--bundle-key <KEY>")]
        [Description("The key of the bootstrap archive. Default tiblok.")]
        public string BundleKey { get; init; } = Ky.Util.CipherSettings.DefaultBundleKey;

        [CommandOption("--sign-key <FILE>")]
        [Description("The private key (ky-content keygen) that signs the server version document into xml/{resid}.xml.sig. Without it no signature is written, and clients refuse the update.")]
        public string? SignKey { get; init; }

        public override ValidationResult Validate()
        {
            // OfType drops a null ServerVersion, so leaving that option out passes the check.
            foreach (var version in new[] { PackageVersion, AssetVersion, ServerVersion }.OfType<string>())
            {
                if (!version.Split('.').All(part => part.Length > 0 && part.All(char.IsAsciiDigit)))
                    return ValidationResult.Error($"'{version}' is not a version of dot-separated numbers such as 1.0.0.1.");
            }
            return string.IsNullOrEmpty(BundleKey) ? ValidationResult.Error("The bundle key may not be empty.") : ValidationResult.Success();
        }
    }

    readonly CommandConsoles m_consoles;

    public BuildCommand(CommandConsoles consoles)
    {
        m_consoles = consoles;
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        // MinServerId and MaxServerId have no option here, so a command-line build keeps 1 and
        // 100. A missing SignKey must stay null: null is what turns signing off, and
        // Path.GetFullPath throws on it.
        var options = new BuildOptions
        {
            Source = Path.GetFullPath(settings.Source),
            Output = Path.GetFullPath(settings.Output),
            PackageVersion = settings.PackageVersion,
            AssetVersion = settings.AssetVersion,
            ServerVersion = settings.ServerVersion,
            ChangedBundles = settings.Changed,
            AssetRoot = settings.AssetRoot,
            Platform = settings.Platform,
            BootstrapArchive = settings.BootstrapArchive,
            BundleKey = settings.BundleKey,
            SignKey = settings.SignKey is null ? null : Path.GetFullPath(settings.SignKey),
        };
        var output = m_consoles.Output;
        var error = m_consoles.Error;
        try
        {
            var report = Build(options);
            output.MarkupLine($"[green]built[/] {Count(report.BundlesBuilt, "bundle")}, reused {report.BundlesReused} unchanged");
            // Escaping keeps square brackets in a path from being parsed as Spectre markup, which
            // could throw or change the text shown.
            output.MarkupLine($"package: {Markup.Escape(report.PackageFolder)}");
            output.MarkupLine($"server:  {Markup.Escape(report.ServerFolder)}" + (report.ServerChanged.Count > 0 ? $" (changed: {Markup.Escape(string.Join(", ", report.ServerChanged))})" : ""));
            return 0;
        }
        catch (ContentBuildException e) when (e.Problems.Count == 1)
        {
            // The filter takes exactly one problem and leaves other counts to the next handler.
            // The handlers do not return; control runs on to the shared failure code after them.
            error.MarkupLine($"[red]ky-content:[/] {Markup.Escape(e.Problems[0])}");
        }
        catch (ContentBuildException e)
        {
            error.MarkupLine($"[red]ky-content: the content has {e.Problems.Count} problems:[/]");
            foreach (var problem in e.Problems)
                error.MarkupLine($"  [red]•[/] {Markup.Escape(problem)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file system and access errors are turned into a message here; other exception
            // types leave Execute unhandled.
            error.MarkupLine($"[red]ky-content:[/] {Markup.Escape(e.Message)}");
        }
        return ContentCommandLine.BuildFailed;
    }

    BuildReport Build(BuildOptions options)
    {
        if (!m_consoles.Output.Profile.Capabilities.Interactive)
            return new ContentBuilder(options).Build();
        BuildReport? report = null;
        // Start runs the callback to its end before it returns, so report is set by the time it is
        // read. If the build throws, the exception passes through Start to the handlers in
        // Execute.
        m_consoles.Output.Status().Start("building", status =>
            report = new ContentBuilder(options, step => status.Status(Markup.Escape(step))).Build());
        return report!;
    }

    /// <summary>
    /// Only 1 is singular, so 0 gives "0 bundles"; the plural just adds an s, which a new noun must
    /// allow.
    /// </summary>
    static string Count(int count, string noun) => $"{count} {noun}{(count == 1 ? "" : "s")}";
}
