/*
 * Checks that the single argument is a folder holding Contents, runs BundleSeal.Seal on it and
 * exits with 0 when sealed, 1 on a reported failure, 2 on wrong usage.
 */
using Splitfire.MacSeal;

// splitfire-macseal PATH/Splitfire.app: seals the bundle ad hoc in place.
if (args.Length != 1 || !Directory.Exists(Path.Combine(args[0], "Contents")))
{
    Console.Error.WriteLine("usage: splitfire-macseal PATH/Splitfire.app");
    return 2;
}
try
{
    BundleSeal.Seal(args[0]);
}
catch (Exception ex) when (ex is InvalidDataException or IOException or System.Xml.XmlException)
{
    Console.Error.WriteLine($"splitfire-macseal: {args[0]}: {ex.Message}");
    return 1;
}
Console.WriteLine($"sealed {Path.GetFullPath(args[0])}");
return 0;
