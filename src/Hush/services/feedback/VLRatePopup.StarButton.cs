using Hush.Engine.UI;

namespace Hush.Services.Feedback;

public partial class VLRatePopup
{
    /// <summary>One star of the row: its picture and its tap area.</summary>
    public record struct StarButton
    {
        public Image image;
        public Button button;
    }
}
