using TableFlick.Dist.Packager;

// The packaging steps of dist/build that need the game or the restored packages: the icon tree and the licence texts.
return args switch
{
    ["icons", var folder, var name] => Icons.Write(folder, name),
    ["licences", var assets, var runtime, var folder, var texts] => Licences.Write(assets, runtime, folder, texts),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        Usage: Packager icons FOLDER NAME
               Packager licences PROJECT_ASSETS_JSON RUNTIME_ID FOLDER STANDARD_TEXTS_FOLDER
        """);
    return 2;
}
