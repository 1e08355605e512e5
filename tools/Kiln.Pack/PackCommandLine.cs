/*
 * Declares the packer's command tree: three commands under one root, the options they take and the
 * rules on which options go together. The constructor builds the commands from the option fields,
 * and two validators add parse errors for combinations that a required flag cannot express.
 * PackCommand then compares the matched command with these same objects and reads values through
 * the option fields, so one instance has to serve both parsing and lookup.
 */
using System.CommandLine;
using Kiln.CommandLine;

namespace Kiln.Pack;

/// <summary>
/// The packer's commands and options as System.CommandLine reads them; options may come in any order, as
/// "--name value" or "--name=value". The two forms of "patch" share a command: with "--chain" it builds a chain
/// of version overlays from "--content", otherwise one patch between "--old" and "--new".
/// </summary>
internal sealed class PackCommandLine
{
    /// <summary>
    /// Several options share a name, such as --out in all three commands, but each command has its
    /// own object. A value must be read through the field that belongs to the matched command.
    /// </summary>
    public readonly Option<string> PackContent = Folder("--content", "The content folder (one with pack.json).", required: true);
    public readonly Option<string> PackOut = Folder("--out", "The packed folder to write.", required: true);

    public readonly Option<string> PatchOut = Folder("--out", "The folder to write the patches to.", required: true);
    /// <summary>
    /// These four are not marked required because the chain form leaves them out; the validator of
    /// "patch" asks for them instead.
    /// </summary>
    public readonly Option<string> Old = Folder("--old", "The older side: a packed folder or a content folder.");
    public readonly Option<string> New = Folder("--new", "The newer side: a packed folder or a content folder.");
    public readonly Option<string> From = CommandLineRun.Text("--from", "VERSION", "The older side's version.");
    public readonly Option<string> To = CommandLineRun.Text("--to", "VERSION", "The newer side's version.");
    public readonly Option<string> PatchContent = Folder("--content", "With --chain: the content folder of the chain's first version.");
    public readonly Option<string> Chain = Folder("--chain", "A chain of version overlays (patches.json and a folder per later version).");
    public readonly Option<string> PatchSign = Key();

    public readonly Option<string> Scripts = Folder("--scripts", "The folder of hotfix scripts.", required: true);
    public readonly Option<string> HotfixOut = Folder("--out", "The folder to copy them to.", required: true);
    public readonly Option<string> HotfixSign = Key();
    public readonly Option<string> HotfixVersion = CommandLineRun.Text("--hotfix-version", "VERSION", "With --sign: the hotfix version the scripts are signed for (the remote configuration's \"hotfix_version\").");

    public PackCommandLine()
    {
        Pack = new Command("pack", "Packs a content folder into the application folder.") { PackContent, PackOut };
        Patch = new Command("patch", "Writes the patch archive between two versions, or every patch of a chain.")
        {
            Old, New, From, To, PatchContent, Chain, PatchOut, PatchSign,
        };
        Patch.Validators.Add(result =>
        {
            // The presence of --chain selects the form, and each missing or misplaced option gets
            // its own error. With --chain and --old but no --content, two are added: --content is
            // missing, and --old does not go with --chain.
            bool chain = result.GetResult(Chain) is not null;
            Option<string>[] needed = chain ? [PatchContent] : [Old, New, From, To];
            Option<string>[] others = chain ? [Old, New, From, To] : [PatchContent];
            foreach (var option in needed.Where(o => result.GetResult(o) is null))
            {
                result.AddError(chain ? $"missing {option.Name} (the chain's first version)" : $"missing {option.Name}");
            }
            foreach (var option in others.Where(o => result.GetResult(o) is not null))
            {
                result.AddError(chain ? $"{option.Name} does not go with --chain" : $"{option.Name} goes only with --chain");
            }
        });
        Hotfix = new Command("hotfix", "Copies the hotfix scripts for the remote side, each signed with --sign.") { Scripts, HotfixOut, HotfixSign, HotfixVersion };
        Hotfix.Validators.Add(result =>
        {
            // The two tests differ only when one option is given without the other; both or
            // neither passes.
            if ((result.GetResult(HotfixSign) is null) != (result.GetResult(HotfixVersion) is null))
            {
                result.AddError("--sign and --hotfix-version go together (the scripts are signed for their hotfix version)");
            }
        });
        Command = new RootCommand("Packs the game's content and writes patch archives and hotfix scripts.") { Pack, Patch, Hotfix };
    }

    public RootCommand Command { get; }

    public Command Pack { get; }

    public Command Patch { get; }

    public Command Hotfix { get; }

    private static Option<string> Folder(string name, string description, bool required = false) =>
        CommandLineRun.Text(name, "DIR", description, required);

    /// <summary>
    /// Each call makes a new option, so "patch" and "hotfix" do not share one --sign object.
    /// </summary>
    private static Option<string> Key() => CommandLineRun.Text("--sign", "KEY", "Sign with the P-256 private key in this PEM file.");
}
