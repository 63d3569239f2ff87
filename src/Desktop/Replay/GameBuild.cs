using System.Collections.Immutable;
using System.Globalization;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;

namespace Silverback.Desktop.Replay;

/// <summary>
/// Which build of the game is running: its version and a fingerprint of the code that plays it
/// (the program, the game and the platform). A recording names the build it was made on, so a
/// replay on a changed game can say why the same input no longer plays the same.
/// </summary>
public static class GameBuild
{
    /// <summary>"VERSION FINGERPRINT", or null when the code cannot be read (a single-file bundle).</summary>
    public static string? Current { get; } = Read();

    private static string? Read()
    {
        try
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            foreach (var a in new[] { typeof(GameBuild).Assembly, typeof(Game.Session.GamePlayManager).Assembly, typeof(Platform.Engine.Runtime).Assembly })
            {
                // beside the program as a file, except in a single-file bundle, which has none to read
                var file = Path.Combine(AppContext.BaseDirectory, a.GetName().Name + ".dll");
                if (!File.Exists(file)) return null;
                sha.AppendData(CodeOf(File.ReadAllBytes(file)));
            }
            var id = Convert.ToHexStringLower(sha.GetHashAndReset().AsSpan(0, 8));
            return $"{GameVersion.Text} {id}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// What decides how an assembly plays: every method's code, the data its arrays start from,
    /// and its text literals, in metadata order. Not its bytes as a whole: the same code built in
    /// another folder or from another commit names another symbol file, stamp and module id.
    /// </summary>
    internal static byte[] CodeOf(byte[] image)
    {
        using var pe = new PEReader(ImmutableArray.Create(image));
        if (!pe.HasMetadata) throw new BadImageFormatException("not a managed assembly");
        var md = pe.GetMetadataReader();
        var code = new MemoryStream();
        foreach (var handle in md.MethodDefinitions)
        {
            var method = md.GetMethodDefinition(handle);
            if (method.RelativeVirtualAddress == 0) continue;
            code.Write(pe.GetMethodBody(method.RelativeVirtualAddress).GetILBytes());
        }
        foreach (var handle in md.FieldDefinitions)
        {
            var field = md.GetFieldDefinition(handle);
            int rva = field.GetRelativeVirtualAddress();
            if (rva == 0) continue;
            // an array's starting values: the field's type is a block of a fixed size
            if (field.DecodeSignature(new BlockSize(md), null) is not (> 0 and var size)) continue;
            var block = pe.GetSectionData(rva);
            if (block.Length >= size) code.Write(block.GetReader(0, size).ReadBytes(size));
        }
        int strings = md.GetHeapSize(HeapIndex.UserString);
        code.Write(pe.GetEntireImage().GetContent(pe.PEHeaders.MetadataStartOffset + md.GetHeapMetadataOffset(HeapIndex.UserString), strings).AsSpan());
        return code.ToArray();
    }

    /// <summary>The size of a field's type when it is a value type of an explicit size (array start data), else 0.</summary>
    private sealed class BlockSize(MetadataReader md) : ISignatureTypeProvider<int, object?>
    {
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => md.GetTypeDefinition(handle).GetLayout().Size;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode switch
        {
            PrimitiveTypeCode.Byte or PrimitiveTypeCode.SByte or PrimitiveTypeCode.Boolean => 1,
            PrimitiveTypeCode.Int16 or PrimitiveTypeCode.UInt16 or PrimitiveTypeCode.Char => 2,
            PrimitiveTypeCode.Int32 or PrimitiveTypeCode.UInt32 or PrimitiveTypeCode.Single => 4,
            PrimitiveTypeCode.Int64 or PrimitiveTypeCode.UInt64 or PrimitiveTypeCode.Double => 8,
            _ => 0,
        };
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) => 0;
        public int GetSZArrayType(int elementType) => 0;
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object? genericContext, int index) => 0;
        public int GetGenericTypeParameter(object? genericContext, int index) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => unmodifiedType;
        public int GetPinnedType(int elementType) => elementType;
    }

    /// <summary>A build as a recording's header line holds it: a version and 16 hex digits.</summary>
    public static bool IsWellFormed(string text)
    {
        var p = text.Split(' ');
        return p.Length == 2 && p[0].Length is >= 1 and <= 40 && p[0].All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-')
            && p[1].Length == 16 && ulong.TryParse(p[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _);
    }
}
