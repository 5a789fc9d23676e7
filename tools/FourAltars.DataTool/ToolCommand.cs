using FourAltars.Data;
using FourAltars.DataTool.Checks;

namespace FourAltars.DataTool;

/// <summary>
/// The command line of the data tool: build, check and dump. Exit codes: 0 done, 1 the content
/// or an asset has errors, 2 the command itself is wrong (verb, option or path).
/// </summary>
public static class ToolCommand
{
    public const int EXIT_OK = 0;
    public const int EXIT_ERRORS = 1;
    public const int EXIT_USAGE = 2;

    public const string USAGE =
        "usage: FourAltars.DataTool <verb> [options]\n" +
        "  build [--content DIR] [--out DIR]\n" +
        "      builds DB/* from the authored tables into DIR/DB (default: the repository's content/ and assets/)\n" +
        "  check [--content DIR] [--assets DIR | --content-only]\n" +
        "      validates the content and that the assets are what it builds\n" +
        "  dump ASSET [--assets DIR]\n" +
        "      prints an asset's records as CSV, e.g. dump DB/TI, dump DB/Maps/3";

    private sealed class UsageException : Exception
    {
        public UsageException(string message) : base(message)
        {
        }
    }

    public static int Run(string[] args, TextWriter output, TextWriter error, string workingFolder)
    {
        try
        {
            if (args.Length == 0)
            {
                throw new UsageException("no verb given");
            }
            string? root = RepositoryLocator.FindRoot(workingFolder);
            string[] rest = args[1..];
            return args[0] switch
            {
                "build" => Build(Options(rest, "--content", "--out"), root, workingFolder, output, error),
                "check" => Check(Options(rest, "--content", "--assets", "--content-only"), root, workingFolder, output, error),
                "dump" => Dump(rest, root, workingFolder, output, error),
                _ => throw new UsageException($"unknown verb \"{args[0]}\""),
            };
        }
        catch (UsageException e)
        {
            error.WriteLine($"error: {e.Message}");
            error.WriteLine(USAGE);
            return EXIT_USAGE;
        }
    }

    private static Dictionary<string, string?> Options(string[] args, params string[] allowed)
    {
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (Array.IndexOf(allowed, name) < 0)
            {
                throw new UsageException($"unknown option \"{name}\"");
            }
            if (result.ContainsKey(name))
            {
                throw new UsageException($"option {name} given twice");
            }
            if (name == "--content-only")
            {
                result[name] = null;
                continue;
            }
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new UsageException($"option {name} needs a folder");
            }
            result[name] = args[++i];
        }
        return result;
    }

    /// <summary>The folder an option names, or the repository's default one.</summary>
    private static string Folder(Dictionary<string, string?> options, string name, string? root, string workingFolder, string defaultSub, bool mustExist)
    {
        string folder;
        if (options.TryGetValue(name, out string? given) && given != null)
        {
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
        if (mustExist && !Directory.Exists(folder))
        {
            throw new UsageException($"folder not found: {folder}");
        }
        return folder;
    }

    private static int Build(Dictionary<string, string?> options, string? root, string workingFolder, TextWriter output, TextWriter error)
    {
        string content = Folder(options, "--content", root, workingFolder, RepositoryLocator.CONTENT_FOLDER, mustExist: true);
        string outFolder = Folder(options, "--out", root, workingFolder, RepositoryLocator.ASSETS_FOLDER, mustExist: false);
        var diagnostics = new DiagnosticList();
        ContentSet set = ContentChecks.LoadAndCheck(content, root, diagnostics);
        SortedDictionary<string, byte[]>? assets = diagnostics.Count == 0 ? AssetBuilder.Build(set, diagnostics) : null;
        if (assets == null)
        {
            diagnostics.WriteTo(output);
            error.WriteLine($"build: {diagnostics.Count} error(s); nothing written");
            return EXIT_ERRORS;
        }
        AssetBuilder.WriteTo(assets, outFolder);
        output.WriteLine($"build: wrote {assets.Count} assets ({assets.Values.Sum(b => (long)b.Length)} bytes) to {RepositoryLocator.Display(root, Path.Combine(outFolder, AssetBuilder.DB_FOLDER))}");
        return EXIT_OK;
    }

    private static int Check(Dictionary<string, string?> options, string? root, string workingFolder, TextWriter output, TextWriter error)
    {
        bool contentOnly = options.ContainsKey("--content-only");
        if (contentOnly && options.ContainsKey("--assets"))
        {
            throw new UsageException("--assets and --content-only exclude each other");
        }
        string content = Folder(options, "--content", root, workingFolder, RepositoryLocator.CONTENT_FOLDER, mustExist: true);
        string? assetsFolder = contentOnly ? null : Folder(options, "--assets", root, workingFolder, RepositoryLocator.ASSETS_FOLDER, mustExist: true);
        var diagnostics = new DiagnosticList();
        ContentSet set = ContentChecks.LoadAndCheck(content, root, diagnostics);
        int contentErrors = diagnostics.Count;
        SortedDictionary<string, byte[]>? built = AssetBuilder.Build(set, diagnostics);
        diagnostics.WriteTo(output);
        if (assetsFolder != null && built != null && contentErrors == 0)
        {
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
        if (diagnostics.Count > 0)
        {
            error.WriteLine($"check: {diagnostics.Count} error(s) in {what}");
            return EXIT_ERRORS;
        }
        output.WriteLine($"check: {what} OK ({set.Troops.Count} troops, {set.Bullets.Count} bullets, {set.Formations.Count} layouts, " +
            $"{set.Roles.Count} roles, {set.Stories.Count} stories, {set.Campaigns.Count} campaigns, {set.Maps.Count} maps)");
        return EXIT_OK;
    }

    private static int Dump(string[] args, string? root, string workingFolder, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            throw new UsageException("dump needs an asset, e.g. DB/TI");
        }
        string asset = args[0].Replace('\\', '/');
        Dictionary<string, string?> options = Options(args[1..], "--assets");
        if (AssetReader.KindOf(asset) == null)
        {
            throw new UsageException($"\"{args[0]}\" is not an asset of the game (DB/TI, DB/BL, DB/F, DB/CD, DB/ST, DB/SRT, DB/N, DB/mgc, DB/RS, DB/Maps/<id>, DB/Looks/<id>)");
        }
        string assetsFolder = Folder(options, "--assets", root, workingFolder, RepositoryLocator.ASSETS_FOLDER, mustExist: true);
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
            error.WriteLine($"{RepositoryLocator.Display(root, file)}: error: {e.Message}");
            return EXIT_ERRORS;
        }
    }
}
