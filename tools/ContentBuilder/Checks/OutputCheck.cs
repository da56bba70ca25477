namespace ContentBuilder.Checks;

internal sealed class OutputCheck(BuildContext context)
{
    public List<string> Run() => context.OutDir.Length > 0 ? [] : ["no output folder"];
}
