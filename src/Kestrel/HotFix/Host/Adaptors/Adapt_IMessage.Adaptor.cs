using Google.Protobuf;
using Google.Protobuf.Reflection;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Adaptors;

public sealed partial class Adapt_IMessage
{
    /// <summary>
    /// A host message over a hosted hot-fix object: each member calls the hot-fix method of its name, found once per
    /// adaptor; a class that lacks one raises "can't find the method" at its first use. It reads from byte arrays and
    /// streams; the package's span and sequence readers need the buffer methods protoc generates, whose by-ref
    /// context cannot be handed on. Main thread.
    /// </summary>
    public sealed class Adaptor : MyAdaptor, IMessage
    {
        private const int MergeFromIndex = 0;
        private const int WriteToIndex = 1;
        private const int CalculateSizeIndex = 2;
        private const int DescriptorIndex = 3;

        /// <summary>Hosts <paramref name="instance"/> of <paramref name="appdomain"/>.</summary>
        public Adaptor(ScriptAppDomain appdomain, object instance) : base(appdomain, instance)
        {
        }

        /// <summary>The hosted message's descriptor; a result of another type raises <see cref="InvalidCastException"/>.</summary>
        public MessageDescriptor Descriptor => (MessageDescriptor)Invoke(DescriptorIndex)!;

        /// <inheritdoc />
        public void MergeFrom(CodedInputStream input) => Invoke(MergeFromIndex, input);

        /// <inheritdoc />
        public void WriteTo(CodedOutputStream output) => Invoke(WriteToIndex, output);

        /// <summary>The hosted method's size; a result that is not an int raises <see cref="InvalidCastException"/>.</summary>
        public int CalculateSize() => Invoke(CalculateSizeIndex) is int size
            ? size
            : throw new InvalidCastException($"{ILInstance.GetType().FullName}.CalculateSize did not return an int");

        /// <summary>MergeFrom (1 parameter), WriteTo (1), CalculateSize (0), the Descriptor getter (0), in index order.</summary>
        protected override AdaptHelper.AdaptMethod[] GetAdaptMethods() =>
        [
            new() { Name = nameof(MergeFrom), ParamCount = 1 },
            new() { Name = nameof(WriteTo), ParamCount = 1 },
            new() { Name = nameof(CalculateSize), ParamCount = 0 },
            new() { Name = "get_" + nameof(Descriptor), ParamCount = 0 },
        ];
    }
}
