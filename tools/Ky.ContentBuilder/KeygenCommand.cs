/*
 * Makes a signing key pair from the command line. Spectre.Console.Cli fills the settings and
 * validates them before the command runs; the command then leaves the key work to
 * ContentSigningKey.Generate and turns its outcome into console lines and an exit code.
 */
using System.ComponentModel;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Ky.ContentBuilder;

/// <summary><c>keygen --out &lt;DIR&gt;</c>: makes the key pair that signs the server version document.</summary>
public sealed class KeygenCommand : Command<KeygenCommand.Settings>
{
    public sealed class Settings : CommandSettings
    {
        [CommandOption("--out <DIR>")]
        [Description("The folder to write content-signing.key (the private key) and content-signing.pub (the public key) into; made if missing. Existing keys are never replaced.")]
        public string? Output { get; init; }

        /// <summary>
        /// An empty value is refused like a missing one, which is what lets Execute use Output
        /// without a null check.
        /// </summary>
        public override ValidationResult Validate() =>
            string.IsNullOrEmpty(Output) ? ValidationResult.Error("keygen needs --out <DIR>, the folder for the key pair.") : ValidationResult.Success();
    }

    readonly CommandConsoles m_consoles;

    public KeygenCommand(CommandConsoles consoles)
    {
        m_consoles = consoles;
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        try
        {
            // The full path makes the printed lines independent of the working directory: "--out
            // keys" run in /work reports /work/keys/content-signing.key.
            var (privateKey, publicKey) = ContentSigningKey.Generate(Path.GetFullPath(settings.Output!));
            // Paths are escaped because a folder name with square brackets would otherwise be
            // parsed as markup.
            m_consoles.Output.MarkupLine($"private key: {Markup.Escape(privateKey)} (signs content: keep it secret, out of the repository)");
            m_consoles.Output.MarkupLine($"public key:  {Markup.Escape(publicKey)} (the client's setting)");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Generate's refusal to replace an existing key arrives here as an IOException; other
            // exception types pass through to the caller.
            m_consoles.Error.MarkupLine($"[red]ky-content:[/] {Markup.Escape(e.Message)}");
            return ContentCommandLine.BuildFailed;
        }
    }
}
