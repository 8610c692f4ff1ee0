"""Writes every generated SVG source under content/art (run once after changing a drawing, then
`dotnet run --project tools/ContentBuilder -- art` renders them)."""
import make_cast, make_ui, make_props, make_pixelart, make_scenes, make_thumbs, make_misc, make_words

for m in (make_cast, make_ui, make_props, make_pixelart, make_scenes, make_thumbs, make_misc, make_words):
    m.main()
