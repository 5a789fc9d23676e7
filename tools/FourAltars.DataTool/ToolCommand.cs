/*
 * Defines the verbs build, check and dump and runs them. Each verb's action finds the repository
 * root from the working folder, resolves its folders through Folder, and calls the method of the
 * same name, whose return value is the exit code. Build and Check both start from
 * ContentChecks.LoadAndCheck and collect problems in a DiagnosticList; Dump reads one existing
 * asset and needs no content. Problem lists and results go to the output writer, while closing
 * error counts go to the error writer. A wrong path or asset name is raised as a UsageException
 * instead of being returned as a code.
 */
using System.CommandLine;
using FourAltars.Data;
using FourAltars.DataTool.Checks;
using FourAltars.Platform.Verbs;

namespace FourAltars.DataTool;

/// <summary>
/// The command line of the data tool: build, check and dump, parsed as every program of the game
/// parses its command line. Exit codes: 0 done, 1 the content or an asset has errors, 2 the command
/// itself is wrong (verb, option or path).
/// </summary>
public static class ToolCommand
{
    public const string PROGRAM = "FourAltars.DataTool";
    /// <summary>
    /// Taken from VerbLine rather than restated, so the numbers the verbs return cannot drift from
    /// the ones VerbLine uses.
    /// </summary>
    public const int EXIT_OK = VerbLine.EXIT_OK;
    public const int EXIT_ERRORS = VerbLine.EXIT_FAILURE;
    public const int EXIT_USAGE = VerbLine.EXIT_USAGE;

    public static int Run(string[] args, TextWriter output, TextWriter error, string workingFolder) =>
        VerbLine.Run(Create(workingFolder), args, output, error);

    /// <summary>
    /// The working folder is captured by the verbs' actions, so relative paths resolve against this
    /// argument and not against the process's current folder.
    /// </summary>
    public static Command Create(string workingFolder)
    {
        Command program = VerbLine.Program(PROGRAM, "builds the game's assets (DB/*) from the authored content and checks both. "
            + "Folders default to the repository's content/ and assets/, found from the working folder upwards.");
        program.Subcommands.Add(BuildVerb(workingFolder));
        program.Subcommands.Add(CheckVerb(workingFolder));
        program.Subcommands.Add(DumpVerb(workingFolder));
        return program;
    }

    private static Option<string> FolderOption(string name, string description) =>
        VerbOptions.Path(name, "DIR", description);

    private static Command BuildVerb(string workingFolder)
    {
        var verb = new Command("build", "validates the content and writes DIR/DB/* (the same content always gives the same bytes; files no longer built are removed)");
        var content = FolderOption("--content", "the authored content (default: the repository's content/)");
        var outFolder = FolderOption("--out", "where DB/ is written (default: the repository's assets/)");
        verb.Options.Add(content);
        verb.Options.Add(outFolder);
        verb.SetAction(r =>
        {
            // A null root is no error yet: it matters only when an option is left out and Folder
            // needs a default.
            string? root = RepositoryLocator.FindRoot(workingFolder);
            // Content must already exist because it is read, while the output folder may be absent
            // because this verb writes it.
            return Build(Folder(r.GetValue(content), "--content", root, workingFolder, RepositoryLocator.CONTENT_FOLDER, mustExist: true),
                Folder(r.GetValue(outFolder), "--out", root, workingFolder, RepositoryLocator.ASSETS_FOLDER, mustExist: false),
                root, r.InvocationConfiguration.Output, r.InvocationConfiguration.Error);
        });
        return verb;
    }

    private static Command CheckVerb(string workingFolder)
    {
        var verb = new Command("check", "validates the content and that the assets are what it builds; every problem is printed as FILE(LINE,COLUMN): error: MESSAGE");
        var content = FolderOption("--content", "the authored content (default: the repository's content/)");
        var assets = FolderOption("--assets", "the assets to compare (default: the repository's assets/)");
        var contentOnly = VerbOptions.Switch("--content-only", "check the content alone, without comparing assets");
        verb.Options.Add(content);
        verb.Options.Add(assets);
        verb.Options.Add(contentOnly);
        // Check ignores --assets when --content-only is set, so giving both is refused here rather
        // than silently dropping one.
        verb.Validators.Add(r =>
        {
            if (r.GetResult(assets) != null && r.GetResult(contentOnly) != null)
            {
                r.AddError("--assets and --content-only exclude each other");
            }
        });
        verb.SetAction(r =>
        {
            string? root = RepositoryLocator.FindRoot(workingFolder);
            string contentFolder = Folder(r.GetValue(content), "--content", root, workingFolder, RepositoryLocator.CONTENT_FOLDER, mustExist: true);
            // Null tells Check to skip the comparison. With --content-only the assets folder is
            // not even resolved, so the content can be checked where no assets folder exists.
            string? assetsFolder = r.GetValue(contentOnly) ? null
                : Folder(r.GetValue(assets), "--assets", root, workingFolder, RepositoryLocator.ASSETS_FOLDER, mustExist: true);
            return Check(contentFolder, assetsFolder, root, r.InvocationConfiguration.Output, r.InvocationConfiguration.Error);
        });
        return verb;
    }

    private static Command DumpVerb(string workingFolder)
    {
        var verb = new Command("dump", "prints an asset's records as CSV under the authored column names");
        var asset = VerbOptions.PathArgument("ASSET", "DB/TI, DB/BL, DB/F, DB/CD, DB/ST, DB/SRT, DB/N, DB/mgc, DB/RS, DB/Maps/<id> or DB/Looks/<id>");
        var assets = FolderOption("--assets", "the assets folder (default: the repository's assets/)");
        verb.Arguments.Add(asset);
        verb.Options.Add(assets);
        verb.SetAction(r =>
        {
            string? root = RepositoryLocator.FindRoot(workingFolder);
            // The --assets value is passed on unresolved, so that Dump can reject a bad asset name
            // before it looks for any folder.
            return Dump(r.GetRequiredValue(asset), r.GetValue(assets), root, workingFolder, r.InvocationConfiguration.Output, r.InvocationConfiguration.Error);
        });
        return verb;
    }

    /// <summary>The folder an option names, or the repository's default one.</summary>
    private static string Folder(string? given, string name, string? root, string workingFolder, string defaultSub, bool mustExist)
    {
        // Precedence is the given path, then the default under the root, then an error that names
        // the option to give.
        string folder;
        if (given != null)
        {
            // An absolute path replaces the working folder in Combine; a relative one hangs below
            // it, so ../out from /repo/tools gives /repo/out.
            folder = Path.GetFullPath(Path.Combine(workingFolder, given));
        }
        else if (root != null)
        {
            folder = Path.Combine(root, defaultSub);
        }
        else
        {
            throw new UsageException($"no repository (a folder with {RepositoryLocator.SOLUTION_FILE} and {RepositoryLocator.CONTENT_FOLDER}/) above {workingFolder}; give {name}");
        }
        // Applies to defaults as well: a repository without assets/ fails here when the folder
        // must exist.
        if (mustExist && !Directory.Exists(folder))
        {
            throw new UsageException($"folder not found: {folder}");
        }
        return folder;
    }

    private static int Build(string content, string outFolder, string? root, TextWriter output, TextWriter error)
    {
        var diagnostics = new DiagnosticList();
        ContentSet set = ContentChecks.LoadAndCheck(content, root, diagnostics);
        // Assets are built only from content without problems. Null therefore means either that
        // the checks failed or that the builder itself gave up, and both end before WriteTo
        // touches the output folder.
        SortedDictionary<string, byte[]>? assets = diagnostics.Count == 0 ? AssetBuilder.Build(set, diagnostics) : null;
        if (assets == null)
        {
            diagnostics.WriteTo(output);
            error.WriteLine($"build: {diagnostics.Count} error(s); nothing written");
            return EXIT_ERRORS;
        }
        AssetBuilder.WriteTo(assets, outFolder);
        // The lengths are summed as long because Sum over int throws once the total passes
        // 2147483647.
        output.WriteLine($"build: wrote {assets.Count} assets ({assets.Values.Sum(b => (long)b.Length)} bytes) to {RepositoryLocator.Display(root, Path.Combine(outFolder, AssetBuilder.DB_FOLDER))}");
        return EXIT_OK;
    }

    private static int Check(string content, string? assetsFolder, string? root, TextWriter output, TextWriter error)
    {
        var diagnostics = new DiagnosticList();
        ContentSet set = ContentChecks.LoadAndCheck(content, root, diagnostics);
        // Taken before AssetBuilder.Build, which can add problems to the same list, so this counts
        // only what loading and checking found.
        int contentErrors = diagnostics.Count;
        // Runs even after content errors, unlike in Build, so that one check also lists the
        // problems that only building reveals.
        SortedDictionary<string, byte[]>? built = AssetBuilder.Build(set, diagnostics);
        diagnostics.WriteTo(output);
        if (assetsFolder != null && built != null && contentErrors == 0)
        {
            // A separate list, because the first one has already been printed and writing it again
            // would repeat its lines. The items are then merged, so 2 asset problems after clean
            // content give a count of 2 and a failing exit code.
            var assetDiagnostics = new DiagnosticList();
            AssetsCheck.Run(built, assetsFolder, RepositoryLocator.Display(root, assetsFolder), assetDiagnostics);
            assetDiagnostics.WriteTo(output);
            foreach (Diagnostic d in assetDiagnostics.Items)
            {
                diagnostics.Add(d);
            }
        }
        else if (assetsFolder != null)
        {
            // Half-loaded content would differ from every asset; fix the content first.
            output.WriteLine("check: assets not compared while the content has errors");
        }
        string what = assetsFolder == null ? "content" : "content and assets";
        // Counts content, building and asset problems together; a skipped comparison adds nothing
        // itself, but the errors that caused it are counted.
        if (diagnostics.Count > 0)
        {
            error.WriteLine($"check: {diagnostics.Count} error(s) in {what}");
            return EXIT_ERRORS;
        }
        output.WriteLine($"check: {what} OK ({set.Troops.Count} troops, {set.Bullets.Count} bullets, {set.Formations.Count} layouts, " +
            $"{set.Roles.Count} roles, {set.Stories.Count} stories, {set.Campaigns.Count} campaigns, {set.Maps.Count} maps)");
        return EXIT_OK;
    }

    private static int Dump(string given, string? assetsOption, string? root, string workingFolder, TextWriter output, TextWriter error)
    {
        // Accepts either slash, so DB\TI and DB/TI name the same asset; the lookup and the dumper
        // see only the '/' form.
        string asset = given.Replace('\\', '/');
        // Checked before any folder is resolved, so a mistyped name is reported as such even
        // outside a repository.
        if (AssetReader.KindOf(asset) == null)
        {
            throw new UsageException($"\"{given}\" is not an asset of the game (DB/TI, DB/BL, DB/F, DB/CD, DB/ST, DB/SRT, DB/N, DB/mgc, DB/RS, DB/Maps/<id>, DB/Looks/<id>)");
        }
        string assetsFolder = Folder(assetsOption, "--assets", root, workingFolder, RepositoryLocator.ASSETS_FOLDER, mustExist: true);
        // Asset names use '/', so the separator is changed to the platform's only for the file
        // path.
        string file = Path.Combine(assetsFolder, asset.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(file))
        {
            throw new UsageException($"no asset {asset} under {assetsFolder}");
        }
        try
        {
            AssetDumper.Dump(asset, File.ReadAllBytes(file), output);
            return EXIT_OK;
        }
        catch (DataFormatException e)
        {
            // A file that exists but does not decode is an asset error, not a usage error, so it
            // returns EXIT_ERRORS. The message goes to the error writer, which keeps it out of
            // redirected CSV.
            error.WriteLine($"{RepositoryLocator.Display(root, file)}: error: {e.Message}");
            return EXIT_ERRORS;
        }
    }
}
